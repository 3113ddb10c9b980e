using Microsoft.Xna.Framework.Graphics;

namespace Waketrail.Engine.Desktop;

/// <summary>
/// Runs a world in a native window until the game quits, the user closes the window or the frame limit
/// is reached. Each frame: the world updates (devices are read in its input step), the host draws the
/// render list (world through each camera, then UI canvases, then effects canvases), then the world ends its frame.
/// </summary>
public static class DesktopHost
{
    /// <summary>Runs the world; the result holds the exit code (0 normal, 1 when the window or graphics failed) and the statistics.</summary>
    public static DesktopHostResult Run(World world, DesktopHostOptions? options = null)
    {
        options ??= new DesktopHostOptions();
        HostGame? game = null;
        try
        {
            game = new HostGame(world, options);
            game.Run();
            game.SendQuit();
            return new DesktopHostResult
            {
                ExitCode = 0,
                Frames = game.Frames,
                ScreenshotSaved = game.ScreenshotSaved,
                Stats = game.Stats,
            };
        }
        catch (Exception ex) when (ex is NoSuitableGraphicsDeviceException or DllNotFoundException or PlatformNotSupportedException
                                   or InvalidOperationException or TypeInitializationException)
        {
            game?.SendQuit();
            string message = $"the window could not be opened: {ex.GetType().Name}: {ex.Message}";
            world.Log.Error(message);
            return new DesktopHostResult { ExitCode = 1, Error = message, Frames = game?.Frames ?? 0 };
        }
        finally
        {
            game?.Dispose();
        }
    }
}
