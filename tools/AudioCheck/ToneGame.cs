using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Waketrail.Engine;
using Waketrail.Engine.Audio;
using Waketrail.Engine.Core;
using Waketrail.Engine.Desktop.Audio;
using Waketrail.Engine.Logging;

namespace Waketrail.Tools.AudioCheck;

/// <summary>
/// The smallest windowed host: one world, the OpenAL output, one source that plays a clip for a given time, a
/// short silence, then a normal exit so the device closes cleanly.
/// </summary>
public sealed class ToneGame : Game
{
    private const double Tail = 0.5;
    private readonly AudioClip _clip;
    private readonly double _seconds;
    private World? _world;
    private AudioSource? _source;
    private OpenAlAudioOutput? _output;
    private double _elapsed;
    private int _frames;

    public ToneGame(AudioClip clip, double seconds)
    {
        _clip = clip;
        _seconds = seconds;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 320, PreferredBackBufferHeight = 180 };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        Window.Title = "Waketrail audio check";
    }

    /// <summary>True when the device could not be opened and the run was silent.</summary>
    public bool WasSilent { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        _world = new World(new WorldOptions { Headless = false });
        _world.Log.AddSink(new TextWriterLogSink(Console.Out, LogLevel.Info));
        _output = new OpenAlAudioOutput(_world.Log);
        WasSilent = _output.IsSilent;
        _world.Audio.SetOutput(_output);
        _source = new GameObject("tone").AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        _source.Clip = _clip;
        _source.Loop = true;
        _source.Play();
    }

    protected override void Update(GameTime gameTime)
    {
        float dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        _world!.Frame(dt);
        _frames++;
        _elapsed += dt;
        if (_source!.IsPlaying && _elapsed >= _seconds) _source.Stop();
        if (_elapsed >= _seconds + Tail)
        {
            WasSilent |= _output!.IsSilent;
            Console.WriteLine($"played '{_clip.Name}' for {_seconds:0.##} s over {_frames} frames{(WasSilent ? " (silent: no audio device)" : "")}");
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Microsoft.Xna.Framework.Color(20, 30, 45));
        base.Draw(gameTime);
    }

    protected override void Dispose(bool disposing)
    {
        // Closing the world closes the output, and with it the device: only then is a recorded file complete.
        _world?.Dispose();
        _world = null;
        base.Dispose(disposing);
    }
}
