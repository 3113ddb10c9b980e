using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Waketrail.Bench;

/// <summary>The floor to compare against: a MonoGame window that only clears and presents, as fast as it can.</summary>
internal sealed class BareLoopGame : Microsoft.Xna.Framework.Game
{
    private readonly double[] _frames;
    private readonly int _warmup;
    private long _last;
    private int _count;

    /// <param name="fps">0: as fast as it can; otherwise capped at this rate, as the game is.</param>
    public BareLoopGame(int frames, int warmup, int fps = 0)
    {
        _frames = new double[frames];
        _warmup = warmup;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = fps > 0;
        if (fps > 0) TargetElapsedTime = TimeSpan.FromSeconds(1.0 / fps);
    }

    public double[] FrameMs => _frames;

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        long now = Stopwatch.GetTimestamp();
        int index = _count - _warmup;
        if (index >= 0 && index < _frames.Length) _frames[index] = (now - _last) * 1000.0 / Stopwatch.Frequency;
        _last = now;
        if (++_count >= _warmup + _frames.Length) Exit();
    }
}
