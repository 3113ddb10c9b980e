using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Ui;

namespace Waketrail.Game.Puzzles;

/// <summary>Shows its story label while the player stands inside its area.</summary>
public class StoryTeller : Behaviour
{
    [ContentField] private Text? displayer = null;

    /// <summary>The label shown and hidden.</summary>
    public Text? Displayer { get => displayer; internal set => displayer = value; }

    protected override void Start()
    {
        if (displayer.Exists()) displayer.Enabled = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Show(other, true);

    protected override void OnTriggerExit2D(Collider2D other) => Show(other, false);

    private void Show(Collider2D other, bool shown)
    {
        if (other.GameObject.CompareTag(TriggerPlayer.PlayerTag) && displayer.Exists()) displayer.Enabled = shown;
    }
}
