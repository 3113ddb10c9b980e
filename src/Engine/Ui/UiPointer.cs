using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Input;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Ui;

/// <summary>
/// Presses UI buttons with the primary pointer: a click is the pointer going down on a button and coming up
/// on the same button. The topmost hit graphic decides; the button is the nearest one on it or above it.
/// </summary>
internal sealed class UiPointer
{
    private readonly World _world;
    private readonly RenderListBuilder _builder;

    public UiPointer(World world, RenderListBuilder builder)
    {
        _world = world;
        _builder = builder;
    }

    public Button? Pressed { get; private set; }
    public Button? Hovered { get; private set; }

    public void Process()
    {
        var input = _world.Input;
        var position = input.PointerPosition;
        bool held = input.GetMouseButton(0);
        bool down = input.GetMouseButtonDown(0);
        bool up = input.GetMouseButtonUp(0);

        var hit = ButtonOf(HitGraphic(position));
        if (Pressed is not null && !Pressed.IsAlive) Pressed = null;

        if (down) Pressed = hit is not null && hit.IsInteractable ? hit : null;
        Button? clicked = null;
        if (up)
        {
            if (Pressed is not null && Pressed == hit && hit.IsInteractable) clicked = hit;
            Pressed = null;
        }
        else if (!held)
        {
            Pressed = null;
        }

        // A mouse hovers; a finger only "hovers" while it touches.
        Hovered = held || input.LastDevice == InputDevice.Mouse ? hit : null;

        var buttons = _builder.Buttons;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i]!;
            var state = !b.IsInteractable ? ButtonState.Disabled
                : b == Pressed && b == hit ? ButtonState.Pressed
                : b == Hovered ? ButtonState.Highlighted
                : ButtonState.Normal;
            b.State = state;
            var target = b.ResolveTarget();
            if (target is not null) target.Tint = b.ColorFor(state);
        }

        // Listeners run last: they may change the UI freely.
        clicked?.OnClick.Invoke();
    }

    public Graphic? HitGraphic(Vector2 screen)
    {
        var canvasPoint = new Vector3(screen.X - Letterbox.ReferenceWidth / 2f, Letterbox.ReferenceHeight / 2f - screen.Y, 0f);
        var hits = _builder.Hits;
        Graphic? best = null;
        int bestRank = int.MinValue;
        for (int i = hits.Length - 1; i >= 0; i--)
        {
            ref readonly var h = ref hits[i];
            int rank = _builder.CanvasRank(h.CanvasSeq);
            if (rank <= bestRank) continue;
            var local = Vector3.Transform(canvasPoint, h.CanvasToLocal);
            if (!h.Rect.Contains(new Vector2(local.X, local.Y))) continue;
            best = h.Graphic;
            bestRank = rank;
        }
        return best;
    }

    /// <summary>The button a press at the screen point would go to: the interactable one on the topmost hit graphic.</summary>
    public Button? ButtonAt(Vector2 screen)
    {
        var button = ButtonOf(HitGraphic(screen));
        return button is not null && button.IsInteractable ? button : null;
    }

    private static Button? ButtonOf(Graphic? graphic)
    {
        for (var t = graphic?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var comps = go.Components;
            for (int i = 1; i < comps.Count; i++)
                if (comps[i] is Button b && b.IsActiveAndEnabled) return b;
            for (int i = 1; i < comps.Count; i++)
                if (comps[i] is Canvas) return null;
        }
        return null;
    }
}
