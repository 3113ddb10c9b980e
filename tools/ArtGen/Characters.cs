namespace Waketrail.Tools.ArtGen;

/// <summary>
/// The characters' placeholder frames: a round-headed little figure with a dark outline, in a pose per animation
/// state. Sleepers close their eyes and fade a little, so a sleeping companion reads as one at a glance.
/// </summary>
internal static class Characters
{
    public const int Width = 80, Height = 120;

    private readonly record struct Pose(float LegA, float LegB, float ArmA, float ArmB, float Squash = 0f, float Lift = 0f,
        bool Asleep = false, bool Sparkle = false);

    private readonly record struct Palette((float, float, float) Body, (float, float, float) Belly, (float, float, float) Outline);

    public static void Draw(Action<string, Canvas> save)
    {
        var player = new Palette((0.86f, 0.93f, 0.98f), (0.62f, 0.80f, 0.95f), (0.10f, 0.14f, 0.22f));
        var follower = new Palette((0.98f, 0.74f, 0.40f), (0.96f, 0.55f, 0.30f), (0.22f, 0.12f, 0.08f));

        // Legs and arms: offsets in pixels (legs forward/back, arms up from hanging); run frames swing them.
        var poses = new (string Name, Pose Pose)[]
        {
            ("idle_0", new Pose(0, 0, 0, 0)),
            ("idle_1", new Pose(0, 0, 1, 1, Squash: 2)),
            ("run_0", new Pose(8, -8, 8, -6)),
            ("run_1", new Pose(3, -3, 3, -2, Lift: 3)),
            ("run_2", new Pose(-8, 8, -6, 8)),
            ("run_3", new Pose(-3, 3, -2, 3, Lift: 3)),
            ("jump", new Pose(5, -5, 22, 22, Lift: 6)),
            ("fly", new Pose(4, -6, 14, 16, Lift: 4)),
            ("land", new Pose(6, -6, 6, 6, Squash: 8)),
            ("share", new Pose(0, 0, 26, 26, Sparkle: true)),
            ("hang", new Pose(2, -2, 30, 30, Lift: 2)),
            ("sleep_0", new Pose(0, 0, 0, 0, Squash: 3, Asleep: true)),
            ("sleep_1", new Pose(0, 0, 0, 0, Squash: 5, Asleep: true)),
            ("sleep_run_0", new Pose(5, -5, 3, -3, Squash: 3, Asleep: true)),
            ("sleep_run_1", new Pose(-5, 5, -3, 3, Squash: 3, Asleep: true)),
            // Ducking under a low ceiling: knees bent, head pulled down a quarter of the height.
            ("crouch", new Pose(7, -7, -4, -4, Squash: 26)),
            ("sleep_crouch", new Pose(7, -7, -4, -4, Squash: 26, Asleep: true)),
        };
        foreach (var (name, pose) in poses)
        {
            save("Characters/Player/" + name, Figure(player, pose));
            if (!name.StartsWith("jump") && !name.StartsWith("hang"))
                save("Characters/Follower/" + name, Figure(follower, pose));
        }
    }

    private static Canvas Figure(Palette p, Pose pose)
    {
        var c = new Canvas(Width, Height);
        float alpha = pose.Asleep ? 0.85f : 1f;
        float top = pose.Squash - pose.Lift;        // the head and body sink when squashed, rise when lifted
        float feet = 118 - pose.Lift;
        float bodyTop = 56 + top, bodyBottom = 100 - pose.Lift;
        float headY = 34 + top;

        void Shape(Func<float, float, float> outline, Func<float, float, float> fill, (float, float, float) colour)
        {
            c.Fill(outline, (x, y) => p.Outline, alpha);
            c.Fill(fill, (x, y) => colour, alpha);
        }

        // Legs, back one first.
        foreach (var (dx, leg) in new[] { (-9f, pose.LegB), (9f, pose.LegA) })
        {
            float x = 40 + dx + leg;
            Shape((px, py) => Canvas.Box(px, py, x - 7, bodyBottom - 6, x + 7, feet + 1, 5),
                  (px, py) => Canvas.Box(px, py, x - 5, bodyBottom - 4, x + 5, feet - 1, 4), p.Belly);
        }
        // Arms: short stubs beside the body, raised by the pose.
        foreach (var (side, arm) in new[] { (-1f, pose.ArmB), (1f, pose.ArmA) })
        {
            float x = 40 + side * 24, y0 = bodyTop + 8 - arm, y1 = bodyTop + 30 - arm * 0.6f;
            Shape((px, py) => Canvas.Box(px, py, x - 6, y0 - 2, x + 6, y1 + 2, 6),
                  (px, py) => Canvas.Box(px, py, x - 4, y0, x + 4, y1, 4), p.Body);
        }
        // Body and head.
        Shape((px, py) => Canvas.Box(px, py, 19, bodyTop - 2, 61, bodyBottom + 2, 16),
              (px, py) => Canvas.Box(px, py, 21, bodyTop, 59, bodyBottom, 14), p.Body);
        c.Fill((px, py) => Canvas.Box(px, py, 29, bodyTop + 10, 51, bodyBottom - 6, 10), (x, y) => p.Belly, alpha);
        Shape((px, py) => Canvas.Disc(px, py, 40, headY, 25),
              (px, py) => Canvas.Disc(px, py, 40, headY, 23), p.Body);

        // Face: open eyes look to the right (the way a fresh character faces); sleepers show closed lids.
        foreach (var ex in new[] { 36f, 50f })
        {
            if (pose.Asleep) c.Fill((px, py) => Canvas.Box(px, py, ex - 5, headY + 1, ex + 5, headY + 4, 1.5f), (x, y) => p.Outline);
            else c.Fill((px, py) => Canvas.Disc(px, py, ex, headY, 4), (x, y) => p.Outline);
        }
        c.Fill((px, py) => Canvas.Disc(px, py, 30, headY + 10, 4), (x, y) => (0.95f, 0.55f, 0.6f), 0.6f * alpha);
        c.Fill((px, py) => Canvas.Disc(px, py, 56, headY + 10, 4), (x, y) => (0.95f, 0.55f, 0.6f), 0.6f * alpha);

        if (pose.Asleep)
        {
            // Two small "z" dots drifting up from the head.
            c.Fill((px, py) => Canvas.Disc(px, py, 68, 10 + pose.Squash, 4), (x, y) => (0.85f, 0.9f, 1f), 0.9f);
            c.Fill((px, py) => Canvas.Disc(px, py, 74, 2 + pose.Squash, 2.5f), (x, y) => (0.85f, 0.9f, 1f), 0.8f);
        }
        if (pose.Sparkle)
        {
            foreach (var (sx, sy, r) in new[] { (12f, 10f, 5f), (68f, 6f, 4f), (40f, 3f, 3f) })
            {
                c.Fill((px, py) => Canvas.Box(px, py, sx - r, sy - 1, sx + r, sy + 1, 1), (x, y) => (1f, 0.9f, 0.5f));
                c.Fill((px, py) => Canvas.Box(px, py, sx - 1, sy - r, sx + 1, sy + r, 1), (x, y) => (1f, 0.9f, 0.5f));
            }
        }
        return c;
    }
}
