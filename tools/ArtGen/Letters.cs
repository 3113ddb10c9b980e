/*
 * Draws short titles as blocks on a Canvas. Draw walks the text, asks Ink which cells of each
 * glyph are filled and paints a rounded box for each. Draw and Width both count six cells per
 * character, so a change to the spacing must be made in both.
 */
namespace Waketrail.Tools.ArtGen;

/// <summary>The few block letters the game's titles need, 5×7 cells, '#' = ink.</summary>
internal static class Letters
{
    private static readonly Dictionary<char, string> s_glyphs = new()
    {
        ['W'] = "#...#|#...#|#...#|#.#.#|#.#.#|##.##|#...#",
        ['A'] = ".###.|#...#|#...#|#####|#...#|#...#|#...#",
        ['K'] = "#...#|#..#.|#.#..|##...|#.#..|#..#.|#...#",
        ['E'] = "#####|#....|#....|####.|#....|#....|#####",
        ['T'] = "#####|..#..|..#..|..#..|..#..|..#..|..#..",
        ['R'] = "####.|#...#|#...#|####.|#.#..|#..#.|#...#",
        ['I'] = ".###.|..#..|..#..|..#..|..#..|..#..|.###.",
        ['L'] = "#....|#....|#....|#....|#....|#....|#####",
        [' '] = ".....|.....|.....|.....|.....|.....|.....",
    };

    /// <summary>
    /// Rows are five characters plus a '|', so row y starts at y * 6: x 2, y 3 reads index 20. The
    /// caller must keep x in 0..4 and y in 0..6. A character without a glyph has no ink but still
    /// takes up its space.
    /// </summary>
    public static bool Ink(char c, int x, int y) => s_glyphs.TryGetValue(c, out var g) && g[y * 6 + x] == '#';

    /// <summary>Draws text with each cell <paramref name="cell"/> pixels wide, as rounded blocks.</summary>
    public static void Draw(Canvas canvas, string text, float left, float top, float cell, Func<float, float, (float, float, float)> color, float alpha = 1f)
    {
        for (int i = 0; i < text.Length; i++)
        {
            float ox = left + i * 6 * cell;
            for (int gy = 0; gy < 7; gy++)
                for (int gx = 0; gx < 5; gx++)
                {
                    if (!Ink(text[i], gx, gy)) continue;
                    float x0 = ox + gx * cell, y0 = top + gy * cell;
                    // The colour function receives canvas coordinates, so a gradient runs on
                    // across the whole text instead of restarting in each cell.
                    canvas.Fill((x, y) => Canvas.Box(x, y, x0, y0, x0 + cell, y0 + cell, cell * 0.18f), color, alpha);
                }
        }
    }

    /// <summary>
    /// The gap after the last letter is not counted: nine characters at cell 10 are (54 - 1) * 10 =
    /// 530 wide.
    /// </summary>
    public static float Width(string text, float cell) => (text.Length * 6 - 1) * cell;
}
