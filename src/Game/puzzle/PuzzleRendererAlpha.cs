using Waketrail.Engine.Rendering;

namespace Waketrail.Game.Puzzles;

/// <summary>Sets the alpha of sprites after a delay; after a positive duration the end switches the renderers.</summary>
public class PuzzleRendererAlpha : PuzzleBase
{
    public bool targetStatusIsEnable;
    public SpriteRenderer[] targetRenderer = [];
    public float targetAlpha;
    public float interval;
    public float duration = 1f;

    public override void PuzzleStart(GameObject[] args)
    {
        if (!BeginAction()) return;
        if (playerTarget)
        {
            var sprite = GameObject.FindWithTag("Player")?.GetComponent<SpriteRenderer>();
            targetRenderer = sprite is null ? [] : [sprite];
        }
        Invoke(nameof(ChangeAlpha), interval);
    }

    public void ChangeAlpha()
    {
        foreach (var renderer in targetRenderer)
            if (renderer.Exists()) renderer.Color = renderer.Color with { A = targetAlpha };
        Invoke(nameof(PuzzleEnd), duration);
    }

    public override void PuzzleEnd()
    {
        WakeNextStep();
        if (duration <= 0f) return;
        // The alpha stays as changed: the end only shows or hides the sprites.
        foreach (var renderer in targetRenderer)
            if (renderer.Exists()) renderer.Enabled = !targetStatusIsEnable;
    }
}
