/*
 * Plants the input as the preferences file, opens a world over it and compares what was logged
 * with what was set aside. Good input must give no report and no damaged copy; damaged input must
 * give equally many of both. Either way the store must still accept a value and save it.
 */
using Waketrail.Engine;
using Waketrail.Engine.Logging;
using Waketrail.Engine.Storage;

namespace Waketrail.Tools.Fuzz.Targets;

/// <summary>
/// The preferences store over any file: it opens, reports damage once (line and column counted from 1), keeps the
/// damaged bytes aside exactly and saves again afterwards.
/// </summary>
public sealed class PreferencesTarget : IFuzzTarget
{
    private readonly string _dir = Path.Combine(Scratch.Root, "prefs");

    public string Name => "prefs";

    public IReadOnlyList<string> SeedPatterns => ["../tools/Fuzz/seeds/prefs/*.json"];

    public void Run(byte[] input)
    {
        // Starting from an empty folder keeps damaged copies left by an earlier input out of the
        // count below.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(Path.Combine(_dir, PreferencesStore.FileName), input);
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions { ContentRoot = _dir, DataDirectory = _dir, Headless = true });
        world.Log.AddSink(log);
        var prefs = world.Preferences;
        // The values don't matter; the reads come before the count so that damage noticed only on
        // access is included.
        _ = prefs.GetInt("level");
        _ = prefs.GetString("name");
        var aside = Directory.GetFiles(_dir, PreferencesStore.FileName + ".damaged-*");
        if (log.Entries.Count != aside.Length) throw new ReaderFaultException($"{log.Entries.Count} report(s) for {aside.Length} damaged file(s)");
        if (aside.Length == 1)
        {
            // Compared byte for byte, so even a re-encoded copy fails.
            if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(input)) throw new ReaderFaultException("the damaged file was not kept as it was");
            if (log.Entries[0].Message.Contains("line 0", StringComparison.Ordinal) || log.Entries[0].Message.Contains("column 0", StringComparison.Ordinal))
                throw new ReaderFaultException("a position counted from 0: " + log.Entries[0].Message);
        }
        prefs.SetInt("level", 3);
        if (!prefs.Save()) throw new ReaderFaultException("the store could not be saved after reading the file");
    }
}
