/*
 * Checks the developer overlay by what reaches the frame's render list and gizmo buffer. A test
 * builds a Rig, which sets up a small scene, switches the overlay on or off and runs one frame;
 * the test may then change the scene, run more frames, and count outline lines by colour or read
 * label texts and positions. Outlines are read from the list's World items and labels from its Ui
 * items. Whatever a test changes after the Rig is built needs another frame before it shows. The
 * Rig owns the test world, so each test disposes it.
 */
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;
using Waketrail.Game.Puzzles;
using Waketrail.Game.Tools;

namespace Waketrail.Game.Tests.Tools;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The tests reset and write static game
/// state, so they have to share a collection with the others that do.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class DebugOverlayTests
{
    /// <summary>A small scene: a camera, a solid ground, a trigger, a dead zone, a switched-off camera area and one puzzle step.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameTestWorld T;
        public readonly DebugOverlay Overlay;
        public readonly PuzzleBase Step;

        /// <summary>
        /// The statics are reset before the world is made, and the world is made before any object,
        /// since the objects are created without naming a world.
        /// </summary>
        public Rig(bool shown)
        {
            Waketrail.Engine.Content.ContentTypes.AddAssembly(typeof(QV.QVMain).Assembly);
            QV.GameStatics.Reset();
            T = new GameTestWorld();
            var cam = new GameObject("Main Camera") { Tag = Waketrail.Engine.Rendering.Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Waketrail.Engine.Rendering.Camera>();
            Box("Ground", false, null, new Vector2(10f, 1f), new Vector3(0f, -2f, 0f));
            Box("Area", true, null, new Vector2(1f, 3f), new Vector3(2f, 0f, 0f));
            Box("DeadZone", true, DebugOverlay.DeadZoneTag, new Vector2(20f, 1f), new Vector3(0f, -6f, 0f));
            var area = new GameObject("CameraMoveArea") { Tag = DebugOverlay.CameraAreaTag };
            var poly = area.AddComponent<PolygonCollider2D>();
            // Four corners give four edges, so this area adds the same number of lines as a box
            // does.
            poly.Points = [new(-8f, -4f), new(8f, -4f), new(8f, 4f), new(-8f, 4f)];
            poly.Enabled = false;
            var stepObject = new GameObject("Lift");
            Step = stepObject.AddComponent<PuzzleBase>();
            var tools = new GameObject("DevTools");
            // The object is inactive while the component is added, so shown already has its value
            // when the object is activated below.
            tools.SetActive(false);
            Overlay = tools.AddComponent<DebugOverlay>();
            Overlay.shown = shown;
            tools.SetActive(true);
            // One frame lets the overlay draw, so a test that changes nothing can read lines and
            // labels at once.
            T.Frames(1);
        }

        /// <summary>
        /// A null tag leaves the object's own default tag in place, so only the trigger flag tells
        /// such a box's kind.
        /// </summary>
        private static void Box(string name, bool trigger, string? tag, Vector2 size, Vector3 at)
        {
            var go = new GameObject(name);
            if (tag is not null) go.Tag = tag;
            go.Transform.Position = at;
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = size;
            box.IsTrigger = trigger;
        }

        public RenderList Draw() => T.World.Rendering.BuildRenderList();

        /// <summary>
        /// Builds a new render list on each call and matches the colour exactly, so gizmos drawn in
        /// other colours do not disturb the count.
        /// </summary>
        public int LinesOf(Color color)
        {
            int n = 0;
            foreach (ref readonly var item in Draw().World)
                if (item.Kind == DrawItemKind.Gizmo && item.Color == color) n++;
            return n;
        }

        /// <summary>
        /// Returns the text of every Ui item that has one, the frame graph's included, so callers
        /// look for single labels and do not compare the whole array.
        /// </summary>
        public string[] LabelTexts()
        {
            var list = new List<string>();
            foreach (ref readonly var item in Draw().Ui)
                if (item.Kind == DrawItemKind.Text && item.Text is not null) list.Add(item.Text.Value);
            return list.ToArray();
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Colliders_are_outlined_in_the_colour_of_their_kind()
    {
        using var rig = new Rig(shown: true);
        // A box has four sides and each side is one line, so 4 means exactly one collider in that
        // colour.
        Assert.Equal(4, rig.LinesOf(DebugOverlay.SolidColor));
        // The dead zone is a trigger too. A count of 4 and not 8 shows that its tag decides the
        // colour before the trigger flag does.
        Assert.Equal(4, rig.LinesOf(DebugOverlay.TriggerColor));
        Assert.Equal(4, rig.LinesOf(DebugOverlay.DeadZoneColor));
        // The camera's area is switched off, and shown all the same.
        Assert.Equal(4, rig.LinesOf(DebugOverlay.CameraAreaColor));
        Assert.Contains("dead zone", rig.LabelTexts());
    }

    [Theory]
    [InlineData(PuzzleBase.State.Ready, false, "Lift: Ready")]
    [InlineData(PuzzleBase.State.InStep, false, "Lift: InStep")]
    [InlineData(PuzzleBase.State.End, false, "Lift: End")]
    [InlineData(PuzzleBase.State.Ready, true, "Lift: sleeping (Ready)")]
    public void A_puzzle_step_is_labelled_with_its_name_and_state(PuzzleBase.State state, bool sleeping, string expected)
    {
        using var rig = new Rig(shown: true);
        rig.Step.puzzleState = state;
        rig.Step.isSleep = sleeping;
        // The rig's first frame drew the label from the old values; this one draws it from the
        // state and sleep flag just set.
        rig.T.Frames(1);
        Assert.Contains(expected, rig.LabelTexts());
    }

    [Fact]
    public void Labels_at_one_place_are_stacked_a_row_apart_and_a_label_alone_keeps_its_place()
    {
        using var rig = new Rig(shown: true);
        // Neither the lift nor the bell was moved, so three labels want the same spot: two from
        // the lift's steps and one from the bell.
        rig.Step.GameObject.AddComponent<PuzzleBase>();                 // a second step on the lift
        new GameObject("Bell").AddComponent<PuzzleBase>();              // another object at the same place
        var far = new GameObject("Gate");
        far.Transform.Position = new Vector3(5f, 3f, 0f);
        far.AddComponent<PuzzleBase>();
        rig.T.Frames(1);

        var tops = new List<Vector3>();
        Vector3? gate = null;
        foreach (ref readonly var item in rig.Draw().Ui)
        {
            if (item.Kind != DrawItemKind.Text || item.Text is null) continue;
            if (item.Text.Value is "Lift: Ready" or "Bell: Ready") tops.Add(item.TopLeft);
            if (item.Text.Value == "Gate: Ready") gate = item.TopLeft;
        }
        Assert.Equal(3, tops.Count);
        // Sorted because the test does not care which label gets which row, only that neighbouring
        // rows are LabelRow apart.
        var rows = tops.Select(t => t.Y).Order().ToArray();
        Assert.All(tops, t => Assert.Equal(tops[0].X, t.X, 1));
        Assert.Equal(DebugOverlay.LabelRow, rows[1] - rows[0], 1);
        Assert.Equal(DebugOverlay.LabelRow, rows[2] - rows[1], 1);

        var camera = Waketrail.Engine.Rendering.Camera.Main!;
        // A label sits 0.2 right of and 0.6 above its object in world units, so the gate at (5, 3)
        // is labelled at (5.2, 3.6).
        var alone = camera.WorldToScreenPoint(new Vector3(5.2f, 3.6f, 0f));
        Assert.NotNull(gate);
        Assert.Equal(alone.X, gate!.Value.X, 1);
        Assert.Equal(alone.Y, gate.Value.Y, 1);
        // The smallest Y of the stack is the unshifted place over the origin, so the other labels
        // move towards larger Y.
        Assert.Equal(rows[0], camera.WorldToScreenPoint(new Vector3(0.2f, 0.6f, 0f)).Y, 1);
    }

    [Fact]
    public void The_stored_check_point_is_marked()
    {
        using var rig = new Rig(shown: true);
        var zone = rig.T.World.Scenes.CreateScene("Zone03");
        // The new scene is made active before the check points are created, so the overlay sees
        // them with Zone03 as the current scene.
        rig.T.World.Scenes.SetActiveScene(zone);
        var first = new GameObject("CheckPoint").AddComponent<PuzzleCheckPoint>();
        first.checkPointIndex = 1;
        var second = new GameObject("CheckPoint2").AddComponent<PuzzleCheckPoint>();
        second.checkPointIndex = 2;
        // The 3 matches the number in the active scene's name and the 2 matches the second check
        // point's index, so only that one may carry the mark.
        User.SetPlayData(3, 2);
        rig.T.Frames(1);
        var labels = rig.LabelTexts();
        // Contains compares whole array elements here, so "check point 1 (stored)" would not
        // satisfy this line.
        Assert.Contains("check point 1", labels);
        Assert.Contains("check point 2 (stored)", labels);
        Assert.DoesNotContain("check point 1 (stored)", labels);
    }

    [Fact]
    public void F3_toggles_the_overlay_and_a_hidden_overlay_draws_nothing()
    {
        using var rig = new Rig(shown: false);
        Assert.Equal(0, rig.T.World.Rendering.Gizmos.WorldLineCount);
        Assert.Empty(rig.LabelTexts());
        rig.T.World.Input.SetKey(Key.F3, true);
        rig.T.Frames(1);
        Assert.True(rig.Overlay.Shown);
        // Four outlined colliders of four lines each make 16; other gizmos may add to that, hence
        // a lower bound.
        Assert.True(rig.T.World.Rendering.Gizmos.WorldLineCount >= 16);
        rig.T.World.Input.SetKey(Key.F3, false);
        // A frame with the key up is needed between the presses, or the second one would be the
        // same key still held and not a new press.
        rig.T.Frames(1);
        rig.T.World.Input.SetKey(Key.F3, true);
        rig.T.Frames(1);
        Assert.False(rig.Overlay.Shown);
        Assert.Equal(0, rig.T.World.Rendering.Gizmos.WorldLineCount);
    }

    [Fact]
    public void The_frame_graph_shows_update_physics_draw_and_allocations()
    {
        using var rig = new Rig(shown: true);
        rig.T.Frames(5);
        var labels = rig.LabelTexts();
        Assert.Contains("update", labels);
        Assert.Contains("physics", labels);
        Assert.Contains("draw", labels);
        // The amount differs from run to run, so only the unit at the end of the label is checked.
        Assert.Contains(labels, l => l.EndsWith("B/frame", StringComparison.Ordinal));
        Assert.True(rig.T.World.Timeline.Count >= 5);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void DrawRect2D_draws_through_the_overlay_and_not_without_it(bool shown, int lines)
    {
        using var rig = new Rig(shown);
        var gizmos = rig.T.World.Rendering.Gizmos;
        // A shown overlay has already drawn its outlines, so the lines of the calls below are
        // counted as a difference from here.
        int before = gizmos.WorldLineCount;
        var topRight = global::Tinderbox.DrawGizmos.DrawRect2D(new Vector3(1f, 2f, 3f), 4f, 1f, Color.Red);
        // The result is the start point moved right by the width: 1 + 4 = 5, with Y and Z
        // unchanged. It is the same whether or not lines are drawn.
        Assert.Equal(new Vector3(5f, 2f, 3f), topRight);
        Assert.Equal(lines, gizmos.WorldLineCount - before);
        Assert.Equal(new Vector3(4f, 0f, 0f), global::Tinderbox.DrawGizmos.DrawRect2D(new Rect(0f, 0f, 4f, 2f), Color.Red));
        // The count still runs from before the first call, so two rectangles give 8 lines with the
        // overlay shown and 0 without.
        Assert.Equal(lines * 2, gizmos.WorldLineCount - before);
    }
}
