/*
 * Feeds the preferences store random file contents and random entries, and checks that it survives
 * damage and returns what was saved. Each generated case works in its own new folder, which is
 * removed in a finally block. A second world on the same folder plays the part of the next run, so
 * its values must come from disk and not from the memory of the first.
 */
using System.Text;
using CsCheck;
using Waketrail.Engine.Storage;
using Waketrail.Engine.Tests.Content;

namespace Waketrail.Engine.Tests.Storage;

/// <summary>
/// Properties of the preferences store over generated files and values (CsCheck: a failure prints its seed and
/// shrinks to a small case; replay with CsCheck_Seed=... CsCheck_Iter=1).
/// </summary>
public sealed class PreferencesStoreProperties
{
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "waketrail-tests", "prefs-prop-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Called from finally blocks, so a missing folder is ignored rather than hiding the failure
    /// that led there.
    /// </summary>
    private static void Remove(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>Bytes close to a store file: its own tokens, JSON punctuation, digits, and bytes that are not UTF-8.</summary>
    private static readonly Gen<byte[]> FileBytes =
        Gen.OneOf(
            Gen.OneOf("{", "}", "[", "]", ":", ",", "\"", "\"int\"", "\"float\"", "\"string\"", "\"format\"", "\"level\"",
                           "1", "-2", "3.5", "1e39", "\"NaN\"", "\"-Infinity\"", "true", "null", " ", "\n", "\\", "\\u0000", "é", "한")
               .Select(t => Encoding.UTF8.GetBytes(t)),
            Gen.Byte.Select(b => new[] { b }))
        .Array[0, 40]
        .Select(parts => parts.SelectMany(p => p).ToArray());

    [Fact]
    public void Whatever_the_file_holds_the_store_opens_reports_damage_once_keeps_it_aside_and_saves_again()
    {
        FileBytes.Sample(bytes =>
        {
            var dir = NewDir();
            try
            {
                Directory.CreateDirectory(dir);
                var file = Path.Combine(dir, PreferencesStore.FileName);
                File.WriteAllBytes(file, bytes);
                var world = ContentFixture.NewWorld(out var log, dataDir: dir);
                var prefs = world.Preferences;
                // The same key is read as all three types, since the generated file may hold it
                // under any of them or not at all; none of the reads may throw.
                _ = prefs.GetInt("level");
                _ = prefs.GetFloat("level");
                _ = prefs.GetString("level");
                var aside = Directory.GetFiles(dir, PreferencesStore.FileName + ".damaged-*");
                // Two outcomes are allowed: one file set aside together with exactly one warning,
                // or no such file and an empty log. Three reads of a damaged store must therefore
                // not give three warnings.
                if (aside.Length == 1)
                {
                    var warning = Assert.Single(log.Entries);
                    Assert.Matches(@"line \d+, column \d+|not a JSON object|unexpected section|not a valid|cannot be read", warning.Message);
                    // Positions in the message count from 1, so a zero would mean an unconverted
                    // parser position.
                    Assert.DoesNotMatch(@"line 0\b|column 0\b", warning.Message);
                    // The file set aside must be a byte for byte copy, including bytes that are
                    // not valid UTF-8.
                    Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
                }
                else
                {
                    Assert.Empty(aside);
                    Assert.Empty(log.Entries);
                }
                // Whatever was found before, the store must still accept a value, save it and give
                // it to a new world.
                prefs.SetInt("level", 7);
                Assert.True(prefs.Save());
                Assert.Equal(7, ContentFixture.NewWorld(out _, dataDir: dir).Preferences.GetInt("level"));
            }
            finally { Remove(dir); }
        }, iter: 400, print: b => Convert.ToHexString(b));
    }

    private enum Kind { Int, Float, Text }

    /// <summary>
    /// Keys are short and drawn from few characters, so empty and repeated keys turn up, as do
    /// quotes, backslashes and NUL, which need escaping. The emoji in the text alphabet is two
    /// UTF-16 units picked separately, so lone surrogates arise too.
    /// </summary>
    private static readonly Gen<(string Key, Kind Kind, int I, float F, string S)> Entry =
        Gen.Select(
            Gen.String[Gen.Char["abc한\"\\\n\u0000 "], 0, 6],
            Gen.Enum<Kind>(),
            Gen.Int,
            Gen.OneOf(Gen.Float, Gen.OneOf(float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, float.Epsilon)),
            Gen.String[Gen.Char["xy\"\\\n\t\u0001é😀"], 0, 8]);

    [Fact]
    public void What_is_set_and_saved_is_what_the_next_run_reads()
    {
        Entry.Array[0, 12].Sample(entries =>
        {
            var dir = NewDir();
            try
            {
                var expected = new Dictionary<string, (Kind Kind, int I, float F, string S)>();
                var prefs = ContentFixture.NewWorld(out _, dataDir: dir).Preferences;
                foreach (var (key, kind, i, f, s) in entries)
                {
                    switch (kind)
                    {
                        case Kind.Int: prefs.SetInt(key, i); break;
                        case Kind.Float: prefs.SetFloat(key, f); break;
                        default: prefs.SetString(key, s); break;
                    }
                    // A later entry with the same key replaces the earlier one even if its kind
                    // differs, just as the store is expected to do.
                    expected[key] = (kind, i, f, s);
                }
                // This run reads back what it set (text that no file can hold, a lone surrogate, is read as U+FFFD).
                foreach (var (key, e) in expected)
                    if (e.Kind == Kind.Text) expected[key] = e with { S = prefs.GetString(key) };
                Assert.True(prefs.Save());

                var next = ContentFixture.NewWorld(out var log, dataDir: dir).Preferences;
                foreach (var (key, (kind, i, f, s)) in expected)
                {
                    // Checked first because GetFloat below is called without a telling default, so
                    // a lost key could pass for a stored zero.
                    Assert.True(next.HasKey(key));
                    switch (kind)
                    {
                        // The default i ^ 1 flips the lowest bit and so differs from i, for
                        // example 7 for 6; a missing value cannot pass as the right one. The added
                        // question mark does the same for text.
                        case Kind.Int: Assert.Equal(i, next.GetInt(key, i ^ 1)); break;
                        case Kind.Float: Assert.Equal(f, next.GetFloat(key)); break;
                        default: Assert.Equal(s, next.GetString(key, s + "?")); break;
                    }
                }
                Assert.Empty(log.Entries);
            }
            finally { Remove(dir); }
        }, iter: 400);
    }

    /// <summary>
    /// The first two rows put half of a surrogate pair between x and the emoji; the third is
    /// ordinary text that must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0xD800, "\uFFFD")]
    [InlineData(0xDC00, "\uFFFD")]
    [InlineData('a', "a")]
    public void Text_with_a_lone_surrogate_reads_the_same_in_this_run_and_the_next(int codeUnit, string read)
    {
        // Built here: a lone surrogate does not survive as attribute data.
        string set = "x" + (char)codeUnit + "😀";
        // Extends the expected middle to the whole string. For 0xD800 the following emoji begins
        // with another high surrogate, so the two do not pair up and the emoji stays whole.
        read = "x" + read + "😀";
        var dir = NewDir();
        try
        {
            var prefs = ContentFixture.NewWorld(out _, dataDir: dir).Preferences;
            prefs.SetString("name", set);
            // The replacement must show before saving, so that a value does not change between
            // this run and the next.
            Assert.Equal(read, prefs.GetString("name"));
            Assert.True(prefs.Save());
            Assert.Equal(read, ContentFixture.NewWorld(out _, dataDir: dir).Preferences.GetString("name"));
        }
        finally { Remove(dir); }
    }
}
