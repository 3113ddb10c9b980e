using Waketrail.Engine.Diagnostics;
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Waketrail.Engine.Desktop.Devices;
using Waketrail.Engine.Desktop.Drawing;
using Waketrail.Engine.Desktop.Fonts;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Desktop;

/// <summary>
/// The MonoGame game that runs a world in a window: one world update, one draw and one frame end per tick,
/// its own frame-rate cap, vertical sync as the world's settings ask, a resizable letterboxed window with a
/// fullscreen toggle (F11, Alt+Enter), pause on focus loss and quit on close.
/// </summary>
internal sealed class HostGame : Game
{
    private readonly World _world;
    private readonly DesktopHostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopInputSource _input;
    /// <summary>Main-thread time a frame may give to uploading textures ahead of a scene's first frame.</summary>
    private const int UploadAheadMs = 4;

    private readonly Action<string> _warn;
    private readonly long _frequency = Stopwatch.Frequency;
    private readonly FrameRecorder? _recorder;
    private readonly Task<OpenedFonts> _fonts;
    private FrameRenderer? _renderer;
    private long _lastUpdate;
    private long _lastFrameEnd;
    private long _nextDue;
    private bool _vsyncApplied;
    private bool _focused = true;
    private bool _fullscreenKeyWasDown;
    private int _windowedWidth, _windowedHeight;
    private bool _frameOpen;
    private long _allocatedAtStart;
    private double _updateMs, _drawMs;
    private bool _quitSent;
    private bool _screenshotThisFrame;

    public HostGame(World world, DesktopHostOptions options)
    {
        _world = world;
        _options = options;
        _warn = options.Warn ?? (m => world.Log.Warning(m));
        _windowedWidth = Math.Max(160, options.Width);
        _windowedHeight = Math.Max(90, options.Height);
        _vsyncApplied = WantVSync;
        // The font search asks fontconfig in child processes and opening the files takes some more (tens of
        // milliseconds together); it runs while the window and its graphics device are made, which take longer.
        _fonts = Task.Run(() => OpenedFonts.Open(FontLocator.Find(options.FontPath)));
        // The game's stored choice (applied at boot) or the host's option, whichever asks for full screen.
        world.Settings.FullScreen |= options.StartFullScreen;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _windowedWidth,
            PreferredBackBufferHeight = _windowedHeight,
            SynchronizeWithVerticalRetrace = _vsyncApplied,
            HardwareModeSwitch = false,
            IsFullScreen = world.Settings.FullScreen,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Drawing sorts by order and never tests depth: a depth buffer the window's size would be held for nothing.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += OnFocusGained;
        Deactivated += OnFocusLost;
        Exiting += (_, _) => SendQuit();
        _input = new DesktopInputSource(world.InputSource);
        world.InputSource = options.WrapInput is null ? _input : options.WrapInput(_input);
        if (options.CollectStats) _recorder = new FrameRecorder();
    }

    public int Frames { get; private set; }
    public bool ScreenshotSaved { get; private set; }
    public FrameStats? Stats => _recorder?.Summarise(Frames);
    public FrameRenderer? Renderer => _renderer;

    private bool WantVSync => !_options.Unthrottled && _world.Settings.VSyncCount > 0;

    protected override void LoadContent()
    {
        _renderer = new FrameRenderer(GraphicsDevice, _fonts.GetAwaiter().GetResult(), _warn);
        _world.Rendering.HostUploadsAhead = true;
        _lastUpdate = _lastFrameEnd = _nextDue = Stopwatch.GetTimestamp();
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_frameOpen) CloseFrame(); // the last tick drew nothing
        ApplySettings();
        HandleFullscreenKeys();
        var box = BackBufferLetterbox();
        _input.Letterbox = box;
        TouchPanel.DisplayWidth = GraphicsDevice.PresentationParameters.BackBufferWidth;
        TouchPanel.DisplayHeight = GraphicsDevice.PresentationParameters.BackBufferHeight;

        if (!_focused && !_world.Settings.RunInBackground)
        {
            // Paused in the background: no frames, and no jump in game time when it comes back. A quit asked
            // meanwhile (a signal) still ends the run.
            if (_world.QuitRequested) { Exit(); return; }
            SuppressDraw();
            Thread.Sleep(10);
            _lastUpdate = Stopwatch.GetTimestamp();
            return;
        }

        WaitForFrameSlot();
        long start = Stopwatch.GetTimestamp();
        double dt = FrameSeconds(_options.FixedFrameSeconds, Frames, start - _lastUpdate, _frequency);
        _lastUpdate = start;
        _world.Update((float)dt);
        _updateMs = Ms(start, Stopwatch.GetTimestamp());
        _frameOpen = true;
    }

    /// <summary>The game time a frame advances: the fixed step when one is set, else the real time it took (1/60 s for the first).</summary>
    internal static double FrameSeconds(double fixedSeconds, int framesSoFar, long elapsedTicks, long frequency) =>
        fixedSeconds > 0 ? fixedSeconds : framesSoFar == 0 ? 1.0 / 60.0 : elapsedTicks / (double)frequency;

    protected override void Draw(GameTime gameTime)
    {
        if (!_frameOpen || _renderer is null) return;
        long start = Stopwatch.GetTimestamp();
        UploadAhead(start);
        var list = _world.Rendering.BuildRenderList();
        var pp = GraphicsDevice.PresentationParameters;
        if (!ScreenshotSaved && _options.ScreenshotPath is not null && _world.Time.FrameCount == _options.ScreenshotFrame)
        {
            SaveScreenshot(list, pp.BackBufferWidth, pp.BackBufferHeight);
            _screenshotThisFrame = true;
        }
        _renderer.Draw(list, pp.BackBufferWidth, pp.BackBufferHeight);
        _drawMs = Ms(start, Stopwatch.GetTimestamp());
        base.Draw(gameTime);
    }

    /// <summary>
    /// Textures no loaded scene uses leave the device; textures a load decoded ahead go to it a few milliseconds'
    /// worth a frame while it builds (at least one a frame), so the frame that first shows the scene uploads nothing.
    /// </summary>
    private void UploadAhead(long start)
    {
        while (_world.Rendering.TryTakeReleased(out var gone)) TextureCache.Release(gone);
        long budget = _frequency * UploadAheadMs / 1000;
        while (_world.Rendering.TryTakeDecodedAhead(out var texture))
        {
            _renderer!.Upload(texture);
            if (Stopwatch.GetTimestamp() - start >= budget) break;
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_frameOpen) CloseFrame();
    }

    /// <summary>Step 11 of the world's frame, then the host's own end-of-frame bookkeeping.</summary>
    private void CloseFrame()
    {
        _frameOpen = false;
        _world.EndFrame();
        Frames++;
        long now = Stopwatch.GetTimestamp();
        // A frame's garbage is all the main thread made since the last frame ended, MonoGame's own event pumping
        // and the host's checks before the world's update included. The screenshot's read-back buffers are a
        // one-off, not the drawing path's steady cost.
        long allocatedNow = GC.GetAllocatedBytesForCurrentThread();
        long allocated = _screenshotThisFrame ? 0 : allocatedNow - _allocatedAtStart;
        _allocatedAtStart = allocatedNow;
        _screenshotThisFrame = false;
        _recorder?.Add(_updateMs, _drawMs, Ms(_lastFrameEnd, now), allocated);
        _options.FrameTimed?.Invoke(_updateMs, _drawMs);
        _lastFrameEnd = now;
        _drawMs = 0;
        if (_world.QuitRequested || (_options.MaxFrames > 0 && Frames >= _options.MaxFrames)) Exit();
    }

    private void SaveScreenshot(RenderList list, int width, int height)
    {
        try
        {
            using var target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            GraphicsDevice.SetRenderTarget(target);
            _renderer!.Draw(list, width, height);
            GraphicsDevice.SetRenderTarget(null);
            var pixels = new byte[width * height * 4];
            target.GetData(pixels);
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255; // the window shows no transparency
            PngWriter.WriteFile(_options.ScreenshotPath!, width, height, pixels);
            ScreenshotSaved = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            GraphicsDevice.SetRenderTarget(null);
            _warn($"screenshot {_options.ScreenshotPath} could not be saved: {ex.Message}");
        }
    }

    private Letterbox BackBufferLetterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void ApplySettings()
    {
        if (_world.Settings.FullScreen != _graphics.IsFullScreen) ToggleFullscreen();
        bool vsync = WantVSync;
        if (vsync == _vsyncApplied) return;
        _vsyncApplied = vsync;
        _graphics.SynchronizeWithVerticalRetrace = vsync;
        _graphics.ApplyChanges();
    }

    /// <summary>Holds the frame until its slot when the world sets a target frame rate.</summary>
    private void WaitForFrameSlot()
    {
        int rate = _world.Settings.TargetFrameRate;
        if (_options.Unthrottled || rate <= 0) return;
        long period = _frequency / rate;
        long now = Stopwatch.GetTimestamp();
        if (now - _nextDue > period) _nextDue = now; // far behind: do not rush to catch up
        while (true)
        {
            now = Stopwatch.GetTimestamp();
            long left = _nextDue - now;
            if (left <= 0) break;
            if (left * 1000 / _frequency >= 2) Thread.Sleep(1);
            else Thread.SpinWait(50);
        }
        _nextDue += period;
    }

    private void HandleFullscreenKeys()
    {
        if (!_focused) return;
        var k = Keyboard.GetState();
        bool alt = k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
        bool down = k.IsKeyDown(Keys.F11) || (alt && k.IsKeyDown(Keys.Enter));
        if (down && !_fullscreenKeyWasDown)
        {
            ToggleFullscreen();
            _world.Settings.FullScreen = _graphics.IsFullScreen;
        }
        _fullscreenKeyWasDown = down;
    }

    private void ToggleFullscreen()
    {
        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedWidth;
            _graphics.PreferredBackBufferHeight = _windowedHeight;
        }
        else
        {
            _windowedWidth = _graphics.PreferredBackBufferWidth;
            _windowedHeight = _graphics.PreferredBackBufferHeight;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        _graphics.ApplyChanges();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return; // minimised
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight) return;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
    }

    private void OnFocusGained(object? sender, EventArgs e)
    {
        if (_focused) return;
        _focused = true;
        _input.Focused = true;
        _world.SetApplicationPause(false);
    }

    private void OnFocusLost(object? sender, EventArgs e)
    {
        if (!_focused) return;
        _focused = false;
        _input.Focused = false;
        _input.Reset(_world.Input);
        _world.SetApplicationPause(true);
    }

    /// <summary>Tells the game it quits, once, whoever ended the run (the game, the user, the frame limit).</summary>
    public void SendQuit()
    {
        if (_quitSent) return;
        _quitSent = true;
        if (_frameOpen) CloseFrameWithoutExit();
        _world.Quit();
    }

    private void CloseFrameWithoutExit()
    {
        _frameOpen = false;
        _world.EndFrame();
        Frames++;
    }

    private double Ms(long from, long to) => (to - from) * 1000.0 / _frequency;

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        base.UnloadContent();
    }
}
