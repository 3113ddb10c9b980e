using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Puzzles;

/// <summary>A step that counts how often its action ran, following the shared start rule.</summary>
public sealed class CountingStep : PuzzleBase
{
    public int actions;
    public int starts;
    public List<string>? journal;

    public override void PuzzleStart(GameObject[] args)
    {
        starts++;
        if (!BeginAction()) return;
        actions++;
        journal?.Add(Name);
    }
}
