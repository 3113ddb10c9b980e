using Waketrail.Engine;
using Waketrail.Engine.Audio;
using Waketrail.Engine.Core;
using Waketrail.Engine.Rendering;

namespace Waketrail.Tools.Fuzz.Targets;

/// <summary>
/// A sound or image file loaded as a zone loads it, then used as play uses it: a clip played looping through the
/// mixer from a third of the way in (every sample it gives must be finite), an image's pixels read (as many as its
/// size says; not past a million pixels, which decoded under instrumentation outlast the fuzzer's time limit).
/// </summary>
public sealed class MediaFileTarget(string name, string file, params string[] seeds) : IFuzzTarget
{
    private const int MaxPixels = 1 << 20;

    private readonly float[] _block = new float[AudioSystem.BlockFrames * 2 * 4];

    public string Name => name;

    public IReadOnlyList<string> SeedPatterns => seeds;

    public void Run(byte[] input)
    {
        Scratch.Write(file, input);
        var world = Scratch.World;
        string resource = file[..file.IndexOf('.')];
        bool image = file.EndsWith(".png", StringComparison.Ordinal);
        world.Resources.Load(image ? typeof(Texture) : typeof(AudioClip), resource, out var asset);
        Scratch.RequireRefusalsOnly(world.Resources.GetDiagnostics(resource));
        // A header may ask for up to 16384x16384 pixels when the file is large enough to hold them: making and
        // decoding millions of pixels under the fuzzer's instrumentation outlasts its time limit for an input, and
        // an input over it ends the whole run.
        if (asset is Texture texture && (long)texture.Width * texture.Height <= MaxPixels && texture.Rgba.Length != texture.Width * texture.Height * 4)
            throw new ReaderFaultException($"{texture.Rgba.Length} bytes of pixels for {texture.Width}x{texture.Height}");
        if (asset is AudioClip clip) Play(world, clip);
    }

    private void Play(World world, AudioClip clip)
    {
        world.MakeCurrent();
        var go = new GameObject("Fuzz");
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        source.Time = clip.Length / 3f;
        world.Audio.Render(_block);
        foreach (var s in _block) Scratch.RequireFinite(s, "a mixed sample");
        GameObject.Destroy(go);
        world.EndFrame();
    }
}
