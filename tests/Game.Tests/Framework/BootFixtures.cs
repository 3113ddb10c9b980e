using Waketrail.Engine.Content;

namespace QV
{
    /// <summary>A manager that notes its Init and Release calls.</summary>
    public sealed class RecordingManager : Behaviour, IManager
    {
        public static readonly List<string> Journal = new();
        public string label = "";

        public void Init() => Journal.Add("init:" + label + (CoManager.Host is null ? "" : ":host-set"));
        public void Release() => Journal.Add("release:" + label);
        protected override void Start() => RecordingStarter.Starts.Add("start:" + label);
    }

    /// <summary>A behaviour that notes its Start, in one list with the managers' starts.</summary>
    public sealed class RecordingStarter : Behaviour
    {
        public static readonly List<string> Starts = new();
        public string label = "";

        protected override void Start() => Starts.Add("start:" + label + (QVMain.CurScene is null ? "" : ":entered"));
    }

    /// <summary>Scene class of the fixture scenes: notes each lifecycle step with what the world looked like then.</summary>
    public abstract class RecordingScene : QVScene
    {
        public static readonly List<string> Journal = new();
        private int _ticks;

        private static string Loaded(World w) => string.Join(",", w.Scenes.LoadedScenes.Select(s => s.Name));

        public override IEnumerator PreEnter(Scene nextScene)
        {
            var w = _go.World;
            Journal.Add($"{TypeName}.PreEnter loaded={Loaded(w)} input={QVMain._useInput}");
            yield return null;
            Journal.Add($"{TypeName}.PreEnter+1 input={QVMain._useInput}");
        }

        public override void Enter()
        {
            base.Enter();
            var w = _go.World;
            Journal.Add($"{TypeName}.Enter active={w.Scenes.ActiveScene.Name} input={QVMain._useInput}");
            CoManager.Start(this, Tick(), 0);
        }

        public override void Exit()
        {
            base.Exit();
            Journal.Add($"{TypeName}.Exit loaded={Loaded(_go.World)} ticking={CoManager.IsActive(this, 0)}");
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                _ticks++;
                yield return null;
            }
        }

        public int Ticks => _ticks;
    }

    public sealed class SceneA : RecordingScene;
    public sealed class SceneB : RecordingScene;
    public sealed class SceneC : RecordingScene;
    public sealed class Broken : RecordingScene;

    /// <summary>A class named like a scene that is not a scene class.</summary>
    public sealed class Orphan;
}
