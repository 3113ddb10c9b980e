/*
 * Sends the player through an exit whose scene cannot load and checks that Zone01 stays playable.
 * The test works on its own copy of the shipped content, so it can damage a scene file, and then
 * checks the logged error, the fade, the current scene and the player's movement in turn.
 */
using QV;
using Waketrail.Engine.Ui;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Exits;

[Collection(nameof(GameStatics))]
public sealed class ExitFailureTests : IDisposable
{
    private readonly ShippedContentCopy _content = new();

    public ExitFailureTests()
    {
        Waketrail.Engine.Content.ContentTypes.AddAssembly(typeof(QVMain).Assembly);
        QV.GameStatics.Reset();
    }

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("Nowhere", false, "there is no scene \"Nowhere\"")]          // refused at once
    [InlineData("Zone02", true, "Scene change to \"Zone02\" failed")]        // fails while loading
    public void An_exit_whose_scene_cannot_load_fades_back_in_and_play_goes_on(string target, bool breakTarget, string error)
    {
        // The unknown key makes Zone02 unreadable; it is written before the world opens over the
        // copy. The "Nowhere" case needs no damage, as no such scene exists.
        if (breakTarget) File.WriteAllText(_content.File("Scenes/Zone02.yaml"), "- name: A\n  bogus: 1\n");
        using var t = new GameTestWorld(_content.Root);
        t.EnterZone("Zone01");
        var fade = GameObject.Find("Fade")!.GetComponent<Image>()!;
        t.Frames(150);   // the zone's own fade-in takes 2 s
        Assert.Equal(0f, fade.Color.A);

        var exit = GameObject.FindObjectOfType<EndTrriger>()!;
        exit._nextSceneName = target;
        exit.PassCondition();
        // Three seconds at 60 frames each, for the fade out, the failure and the fade back in.
        t.Frames(180);

        Assert.Contains(t.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(error, StringComparison.Ordinal));
        Assert.Equal(0f, fade.Color.A);
        Assert.IsType<Zone01>(QVMain.CurScene);
        Assert.False(QVMain.IsChangingScene);

        var player = GameObject.FindWithTag("Player")!;
        float x = player.Transform.Position.X;
        t.World.Input.SetKey(Key.Right, true);
        t.Frames(30);
        t.World.Input.SetKey(Key.Right, false);
        Assert.True(player.Transform.Position.X > x + 0.5f, $"the player stood still at x {x}");
    }
}
