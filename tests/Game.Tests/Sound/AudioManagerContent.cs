/*
 * Builds a throwaway content folder in the system temp directory, so that audio tests load real
 * files through the ordinary resource paths. The constructor lays down the mixer and the tone
 * clips; a test may then add or rewrite files before it boots a world on the folder with NewWorld.
 * Worlds made from one instance share its data folder, so saved preferences pass from one to the
 * next.
 */
namespace Waketrail.Game.Tests.Sound;

/// <summary>
/// A small content folder for the audio tests: the shipped mixer, a few tone clips per channel folder, and an
/// optional sound database text; deleted with the fixture.
/// </summary>
internal sealed class AudioManagerContent : IDisposable
{
    public AudioManagerContent(string? soundData = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "wt-audio-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(Root, "_data");
        Directory.CreateDirectory(DataDir);
        File.Copy(Path.Combine(ShippedContent.Root, "AudioMixer.yaml"), Path.Combine(Root, "AudioMixer.yaml"));
        for (int i = 0; i < 3; i++) Wav($"Audio/BGM/music{i}", 20f);
        for (int i = 0; i < 7; i++) Wav($"Audio/Effect/fx{i}", 5f);
        Wav("Audio/UI/click", 0.5f);
        if (soundData is not null) Text("Data/soundData.xml", soundData);
    }

    public string Root { get; }
    public string DataDir { get; }

    public void Text(string relative, string text)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>A mono 16-bit tone of the given length at 8 kHz.</summary>
    public void Wav(string resourcePath, float seconds)
    {
        var file = Path.Combine(Root, resourcePath + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        const int rate = 8000;
        int frames = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(file));
        // UTF-8 literals go out as bare bytes, while a string would get a length prefix and break
        // the header. The RIFF size is the 36 header bytes after that field plus two bytes a
        // sample: 0.5 s gives 4000 samples and a size of 8036.
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(8000 * MathF.Sin(i * 0.2f)));
    }

    public GameTestWorld NewWorld()
    {
        // Statics left by an earlier world are cleared first, or they would carry over into this
        // one.
        QV.GameStatics.Reset();
        return new GameTestWorld(Root, DataDir);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
