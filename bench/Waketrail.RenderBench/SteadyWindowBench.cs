using System.Globalization;
using QV;
using Waketrail.Engine;
using Waketrail.Engine.Desktop;
using Waketrail.Engine.Desktop.Audio;
using Waketrail.Engine.Input;
using Waketrail.Game.Characters;

namespace Waketrail.Bench;

/// <summary>
/// Steady play in a window: one shipped zone of the real game drawn by the desktop host at its own frame cap, its
/// sound streamed by the OpenAL output (OpenAL Soft's silent driver unless ALSOFT_DRIVERS names another), played in
/// rounds of walking both ways, jumps, landings and the mouse steering. Bytes allocated on the main thread per whole
/// frame (the host's loop and MonoGame's event pumping included) after warm-up rounds, beside the goal of 0; exit 1
/// when over, when the run left the zone, or when no device took the sound.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Waketrail.RenderBench -- steady
/// [--frames N] [--scene NAME] [content-root]
/// </summary>
public static class SteadyWindowBench
{
    private const double GoalBytesPerFrame = 0;
    private const int WarmupRounds = 4;

    public static int Run(string[] args)
    {
        int frames = 1200;
        string scene = "Zone01", root = "content";
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--scene" && i + 1 < args.Length) scene = args[++i];
            else root = args[i];
        }
        if (!File.Exists(Path.Combine(root, "Scenes", scene + ".yaml")))
        {
            Console.Error.WriteLine($"steady window bench: no scene {scene} under {Path.GetFullPath(root)} (run from the repository root or pass the content folder)");
            return 2;
        }
        using var world = WindowBenchWorld.Boot(root, scene, "steady window");
        if (world is null) return 1;
        var output = new OpenAlAudioOutput(world.Log);
        world.Audio.SetOutput(output);
        var rounds = new Rounds(scene, WarmupRounds * PlayRounds.Length, frames);
        var result = DesktopHost.Run(world, new DesktopHostOptions
        {
            Title = "Waketrail steady window bench",
            FixedFrameSeconds = 1.0 / 60.0,
            WrapInput = devices => rounds.After(devices),
        });

        string? error = result.ExitCode != 0 ? result.Error
            : rounds.Error ?? (rounds.Measured < frames ? $"ended after {rounds.Measured} measured frames"
            : output.IsSilent ? "no audio device took the sound" : rounds.Jumps == 0 || rounds.Lands == 0 ? "no jump or no landing during the run" : null);
        double perFrame = rounds.Measured > 0 ? (double)rounds.Allocated / rounds.Measured : 0;
        bool pass = error is null && perFrame <= GoalBytesPerFrame;
        string ratio = perFrame == 0 ? "1.00" : "inf";
        Console.WriteLine($"{"scene",-8} {"frames",6} {"bytes/frame",12} {"goal",5} {"ratio",6}   {"jumps",5} {"lands",5}  audio");
        Console.WriteLine(FormattableString.Invariant(
            $"{scene,-8} {rounds.Measured,6} {perFrame,12:0.00} {GoalBytesPerFrame,5:0} {ratio,6}   {rounds.Jumps,5} {rounds.Lands,5}  {(output.IsSilent ? "silent" : "streamed")}  {(pass ? "ok" : "OVER")}{(error is null ? "" : "  " + error)}"));
        return pass ? 0 : 1;
    }

    /// <summary>
    /// Played after the devices: waits for the zone, then plays rounds; counts the main thread's allocations from the
    /// first measured frame's input to the one after the last, so whole frames are counted, then asks the game to quit.
    /// </summary>
    private sealed class Rounds(string scene, int warmupFrames, int frames) : IInputSource
    {
        private IInputSource? _devices;
        private PlayRounds? _play;
        private Character? _player;
        private Type? _sceneType;
        private CharacterState _last;
        private int _played;
        private long _start;

        public int Measured { get; private set; }
        public long Allocated { get; private set; }
        public int Jumps { get; private set; }
        public int Lands { get; private set; }
        public string? Error { get; private set; }

        public IInputSource After(IInputSource devices)
        {
            _devices = devices;
            return this;
        }

        public void Poll(World world, int frame)
        {
            _devices?.Poll(world, frame);
            if (world.QuitRequested) return;
            if (_play is null)
            {
                if (QVMain.IsChangingScene || QVMain.CurScene?.GetType().Name != scene) return;
                // Compared by type from here on: compiled ahead, a type's name is a new string each time it is asked.
                _sceneType = QVMain.CurScene.GetType();
                _player = CharacterManager.Instance?.player?.GetComponent<Character>();
                if (_player is null)
                {
                    Error = $"{scene} has no player";
                    world.RequestQuit();
                    return;
                }
                var body = _player;
                _play = new PlayRounds(() => body.Transform.Position.X, body.Transform.Position.X);
                _last = _player.currentState;
            }
            if (_played > warmupFrames)
            {
                // The frame that ended since the last poll is a measured one.
                Allocated = GC.GetAllocatedBytesForCurrentThread() - _start;
                Measured++;
                if (QVMain.IsChangingScene || QVMain.CurScene?.GetType() != _sceneType)
                {
                    Error = $"left {scene} during the run";
                    world.RequestQuit();
                    return;
                }
                var now = _player!.currentState;
                if (now != _last && now == CharacterState.Jump) Jumps++;
                if (now != _last && now is CharacterState.Land or CharacterState.Idle_Hang) Lands++;
                _last = now;
                if (Measured == frames)
                {
                    world.RequestQuit();
                    return;
                }
            }
            _play.Poll(world, _played);
            if (_played == warmupFrames) _start = GC.GetAllocatedBytesForCurrentThread();
            _played++;
        }
    }
}
