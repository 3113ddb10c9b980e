using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Waketrail.Desktop.Tests;

/// <summary>
/// One graphics device for the render tests. A MonoGame game starts without a display on SDL's offscreen
/// driver; the tests draw into render targets, so the window's own back buffer never matters.
/// </summary>
public sealed class GraphicsFixture : IDisposable
{
    private readonly DeviceGame _game;

    public GraphicsFixture()
    {
        _game = new DeviceGame();
        _game.RunOneFrame();
        Device = _game.GraphicsDevice;
    }

    public GraphicsDevice Device { get; }

    public void Dispose() => _game.Dispose();

    private sealed class DeviceGame : Game
    {
        public DeviceGame()
        {
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 320, PreferredBackBufferHeight = 180 };
        }
    }
}

[CollectionDefinition(Name)]
public sealed class GraphicsCollection : ICollectionFixture<GraphicsFixture>
{
    public const string Name = "graphics device";
}
