using Waketrail.Engine.Content;
using Waketrail.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Scenes;

/// <summary>
/// Scene loading. Loads and unloads asked for during a frame run at that frame's end (step 11), in the order
/// asked. An additive load finds its file; a file not read before is parsed on a worker, together with the
/// templates and animation files it names (their images and sounds start decoding on other workers), and taken
/// up at the next frame's end (headless, always then; with a window, once the worker and the decodes are done).
/// The frame that takes it up reads its plan. It then builds its objects asleep, as much a frame as the budget
/// allows (<see cref="LoadTimePerFrame"/> with a window, <see cref="LoadStepsPerFrame"/> steps headless or
/// repeatable), waits at 0.9 while activation is held back, and at activation joins the loaded scenes and wakes
/// its objects (Awake, OnEnable) in file order. Loads activate in the order they were asked for.
/// </summary>
public sealed partial class SceneManager
{
    /// <summary>The content folder of scene files: a scene "Zone01" is the file Scenes/Zone01.yaml.</summary>
    public const string SceneFolder = "Scenes";

    public const string SceneExtension = ".yaml";

    private readonly List<SceneJob> _jobs = new();
    private readonly Dictionary<string, BuildPlan> _plans = new(StringComparer.Ordinal);

    private sealed class SceneJob(SceneOperation operation)
    {
        public SceneOperation Operation { get; } = operation;
        public PlanBuilder? Builder;
        public Scene? Target;

        // A scene file read for the first time is parsed on a worker; the plan is made on the main thread.
        public Task<YamlNode?>? Reading;
        // The walk through what the scene names, started once it is parsed; set on the worker before Reading ends.
        public Task? Walking;
        public ContentReadContext? ReadingErrors;
        public string ResourcePath = string.Empty;
    }

    /// <summary>
    /// Steps a frame of additive loads in a headless or repeatable run: one per object built, one per object bound,
    /// and more for each file a step reads; a scene of 2,000 plain objects at the default finishes building in four
    /// frames. Reading a scene's plan takes the rest of its frame. Loading alone and
    /// <see cref="LoadSceneNow(string)"/> ignore it.
    /// </summary>
    public int LoadStepsPerFrame { get; set; } = 1000;

    /// <summary>
    /// The time a frame of additive loads may take with a window (the steps of a frame stop once it is spent), so
    /// that a load does not hold a frame past the frame's budget. Loading alone ignores it.
    /// </summary>
    public TimeSpan LoadTimePerFrame { get; set; } = TimeSpan.FromMilliseconds(5);

    private readonly LoadBudget _budget = new();

    /// <summary>What planning one object of a scene file read on a worker counts for in a step budget.</summary>
    private const int PlanNodeSteps = 4;

    // A run that must load in the same frames every time counts steps; a window counts time and waits for workers.
    private bool CountsSteps => _world.Options.Headless || _world.Options.Repeatable;

    /// <summary>True while loads or unloads are waiting to finish.</summary>
    public bool HasPendingOperations => _jobs.Count > 0;

    /// <summary>True when a scene file of this name exists under the content root.</summary>
    public bool SceneExists(string name) => FindSceneFile(name, out _, out _);

    /// <summary>
    /// Starts loading a scene beside the loaded ones. Nothing is read before the end of this frame; the
    /// operation reports progress, can hold activation back, and is done once the scene is loaded and awake.
    /// A missing file or a content error completes the operation with <see cref="SceneOperation.Error"/>.
    /// </summary>
    public SceneOperation LoadSceneAsync(string name)
    {
        var op = new SceneOperation(SceneOperationKind.LoadAdditive, name);
        _jobs.Add(new SceneJob(op));
        return op;
    }

    /// <summary>
    /// Loads a scene alone, at the end of this frame: the scene is read and built, then every loaded scene
    /// (not the persistent one) is unloaded and the new scene is activated and made active, all in that frame's
    /// end; its behaviours get Start in the next frame. When the scene cannot be loaded, the loaded scenes stay.
    /// </summary>
    public SceneOperation LoadScene(string name)
    {
        var op = new SceneOperation(SceneOperationKind.LoadAlone, name);
        _jobs.Add(new SceneJob(op));
        return op;
    }

    /// <summary>Unloads the loaded scene of this name at the end of this frame (its objects get OnDisable and OnDestroy).</summary>
    public SceneOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null) return Failed(SceneOperationKind.Unload, name, $"Scene '{name}' cannot be unloaded: it is not loaded.");
        return UnloadSceneAsync(scene);
    }

    /// <summary>
    /// Unloads a loaded scene at the end of this frame. When it was the active scene, the most recently
    /// loaded scene that remains becomes active.
    /// </summary>
    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        foreach (var job in _jobs)
            if (job.Operation.Kind == SceneOperationKind.Unload && job.Target == scene) return job.Operation;
        if (!_loaded.Contains(scene))
            return Failed(SceneOperationKind.Unload, scene.Name, $"Scene '{scene.Name}' cannot be unloaded: it is not loaded.");
        var op = new SceneOperation(SceneOperationKind.Unload, scene.Name) { Scene = scene };
        _jobs.Add(new SceneJob(op) { Target = scene });
        return op;
    }

    /// <summary>
    /// Loads a scene beside the loaded ones at once and wakes its objects; for hosts at start (the boot scene,
    /// a scene named on the command line). Null, with the errors logged, when it cannot be loaded.
    /// </summary>
    public Scene? LoadSceneNow(string name) => LoadSceneNow(name, out _);

    /// <inheritdoc cref="LoadSceneNow(string)"/>
    public Scene? LoadSceneNow(string name, out IReadOnlyList<ContentDiagnostic> errors) => LoadSceneNow(name, out errors, wake: true);

    /// <summary>
    /// Loads a scene beside the loaded ones at once; with <paramref name="wake"/> false its objects join the loaded
    /// scenes asleep (no Awake, OnEnable or Start) until <see cref="Wake"/>. A host opening a scene beside the boot
    /// scene uses it, so that the boot scene sees the scene but its own behaviours wake and start first.
    /// </summary>
    public Scene? LoadSceneNow(string name, out IReadOnlyList<ContentDiagnostic> errors, bool wake)
    {
        var plan = ReadPlan(name, out var path, out errors, out var message);
        if (plan is null)
        {
            _world.Log.Error(message!);
            return null;
        }
        var scene = new Scene(_world, SceneNameOf(name), path);
        ForScene(scene, () => new PlanBuilder(_world, plan, scene).Run());
        scene.IsLoaded = true;
        AddLoaded(scene);
        if (wake) Wake(scene);
        return scene;
    }

    /// <summary>Wakes the objects of a scene loaded asleep (Awake and OnEnable in file order, Start at the next frame).</summary>
    public void Wake(Scene scene) => ForScene(scene, () =>
    {
        foreach (var root in scene.RootList.ToArray())
            if (!root.Destroyed) root.MakeLive();
    });

    /// <summary>Moves a root object (with its children) into another loaded scene; false for a child or an unloaded scene.</summary>
    public bool MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (!EngineObject.Exists(go) || go.Transform.Parent is not null || !scene.IsLoaded) return false;
        var from = go.RootScene;
        if (from == scene) return true;
        from?.RemoveRoot(go);
        scene.AddRoot(go);
        _world.MarkOrderDirty();
        return true;
    }

    /// <summary>
    /// Starts reading a scene file on a worker well before it is loaded (the next zone while this one is played):
    /// the file and the templates and animation files it names are parsed, nothing is decoded or built. A later
    /// load of it then waits for no parsing; it still takes the file up in the same frame as without this, so a
    /// run loads in the same frames either way. Nothing happens for a scene read before or one not found.
    /// The task gives the parsed file, for game code that reads ahead what the scene's own components will load
    /// (only to be read, never changed); null for a scene read before, one not found or one that does not parse.
    /// </summary>
    public Task<YamlNode?> PrepareScene(string name)
    {
        if (!FindSceneFile(name, out var path, out var file) || _plans.ContainsKey(path)) return s_noTree;
        if (_prepared.TryGetValue(path, out var before)) return before.Reading;
        var diag = ContentReadContext.ForFile(_world.Resources.ContentRoot, file);
        var parse = _world.Resources.ReferencedPrefetch(decode: false);
        var reading = Task.Run(() =>
        {
            var root = YamlFile.Load(file, diag);
            if (root is not null) parse?.Invoke(root);
            return root;
        });
        _prepared[path] = (reading, diag);
        return reading;
    }

    private static readonly Task<YamlNode?> s_noTree = Task.FromResult<YamlNode?>(null);

    private readonly Dictionary<string, (Task<YamlNode?> Reading, ContentReadContext Errors)> _prepared = new(StringComparer.Ordinal);

    /// <summary>Forgets parsed scene files, so the next load reads them again.</summary>
    public void ClearSceneCache()
    {
        _plans.Clear();
        _prepared.Clear();
    }

    private SceneOperation Failed(SceneOperationKind kind, string name, string message)
    {
        _world.Log.Error(message);
        var op = new SceneOperation(kind, name);
        op.Finish(message);
        return op;
    }

    partial void UpdateOperationsCore()
    {
        // Operations asked for while these run (from Awake or OnDestroy) wait for the next frame's end.
        int count = _jobs.Count;
        if (count == 0) return;
        if (CountsSteps) _budget.StartSteps(LoadStepsPerFrame);
        else _budget.StartTime(LoadTimePerFrame);
        bool earlierLoadWaiting = false;
        for (int i = 0; i < count; i++)
        {
            var job = _jobs[i];
            var op = job.Operation;
            if (op.IsDone) continue;
            switch (op.Kind)
            {
                case SceneOperationKind.Unload:
                    RunUnload(job);
                    break;
                case SceneOperationKind.LoadAlone:
                    RunLoadAlone(job);
                    break;
                default:
                    RunLoad(job, _budget, earlierLoadWaiting);
                    if (!op.IsDone) earlierLoadWaiting = true;
                    break;
            }
        }
        _jobs.RemoveAll(static j => j.Operation.IsDone);
    }

    private void RunLoad(SceneJob job, LoadBudget budget, bool earlierLoadWaiting)
    {
        var op = job.Operation;
        if (job.Builder is null)
        {
            BuildPlan? plan;
            IReadOnlyList<ContentDiagnostic> errors = [];
            string? message;
            if (job.Reading is null)
            {
                if (!FindSceneFile(op.SceneName, out job.ResourcePath, out var fileOrReason))
                {
                    Fail(op, errors, fileOrReason);
                    return;
                }
                bool cached = _plans.TryGetValue(job.ResourcePath, out plan);
                if (_prepared.Remove(job.ResourcePath, out var prepared) && !cached)
                {
                    // Read ahead: what it names starts decoding now.
                    job.Reading = prepared.Reading;
                    job.ReadingErrors = prepared.Errors;
                    if (_world.Resources.ReferencedPrefetch() is { } decode)
                        job.Walking = prepared.Reading.ContinueWith(t => t.IsCompletedSuccessfully && t.Result is { } root ? decode(root) : Task.CompletedTask, TaskScheduler.Default).Unwrap();
                    return;
                }
                if (plan is null)
                {
                    // Parsing the text is the slow part of a first load and needs nothing of the world, so a
                    // worker does it while frames go on.
                    var diag = ContentReadContext.ForFile(_world.Resources.ContentRoot, fileOrReason);
                    job.ReadingErrors = diag;
                    // Then other workers parse the templates and animation files it names, for their readers, and
                    // decode what they all name (images, sounds).
                    var prefetch = _world.Resources.ReferencedPrefetch();
                    job.Reading = Task.Run(() =>
                    {
                        var root = YamlFile.Load(fileOrReason, diag);
                        if (root is not null) job.Walking = prefetch?.Invoke(root);
                        return root;
                    });
                    return;
                }
            }
            else
            {
                // A window waits for the workers without blocking (the frames that build the scene then never
                // wait for a decode); a headless run always takes it up at the next frame's end, so the same
                // run loads in the same frames every time.
                if (!CountsSteps && (!job.Reading.IsCompleted || job.Walking is { IsCompleted: false } || _world.Resources.IsDecodingAhead)) return;
                YamlNode? root;
                try { root = job.Reading.GetAwaiter().GetResult(); }
                catch (Exception ex)
                {
                    Fail(op, errors, $"Scene '{op.SceneName}' could not be read: {ex.Message}");
                    return;
                }
                int filesRead = _world.Resources.FilesRead;
                plan = ReadPlan(op.SceneName, job.ResourcePath, root, job.ReadingErrors!, out errors, out message);
                if (plan is null)
                {
                    Fail(op, errors, message!);
                    return;
                }
                // Headless, reading the plan counts as steps too: some for each object planned, and the files
                // (templates) it read.
                budget.Use(plan.Nodes.Count * PlanNodeSteps + (_world.Resources.FilesRead - filesRead) * PlanBuilder.FileReadSteps);
            }
            op.Scene = new Scene(_world, SceneNameOf(op.SceneName), job.ResourcePath);
            job.Builder = new PlanBuilder(_world, plan!, op.Scene);
        }
        var builder = job.Builder;
        if (!builder.IsFinished) ForScene(op.Scene!, () => builder.Step(budget));
        op.Progress = builder.TotalWork == 0 ? SceneOperation.ReadyProgress
            : SceneOperation.ReadyProgress * builder.DoneWork / builder.TotalWork;
        if (!builder.IsFinished) return;
        // A window's host uploads the textures decoded for the scene over the frames it builds; it joins once they
        // are on the device, so its first frame draws without uploading.
        if (!CountsSteps && _world.Rendering.HasUploadsWaiting) return;
        op.Progress = SceneOperation.ReadyProgress;
        if (op.AllowSceneActivation && !earlierLoadWaiting)
        {
            Activate(op.Scene!);
            op.Finish();
        }
    }

    private void RunLoadAlone(SceneJob job)
    {
        var op = job.Operation;
        var plan = ReadPlan(op.SceneName, out var path, out var errors, out var message);
        if (plan is null)
        {
            Fail(op, errors, message!);
            return;
        }
        var scene = new Scene(_world, SceneNameOf(op.SceneName), path);
        op.Scene = scene;
        ForScene(scene, () => new PlanBuilder(_world, plan, scene).Run());
        op.Progress = SceneOperation.ReadyProgress;
        foreach (var old in _loaded.ToArray()) RemoveLoaded(old);
        _active = null;
        Activate(scene);
        op.Finish();
    }

    private void RunUnload(SceneJob job)
    {
        var scene = job.Target!;
        if (!_loaded.Contains(scene))
        {
            Fail(job.Operation, [], $"Scene '{scene.Name}' cannot be unloaded: it is not loaded.");
            return;
        }
        RemoveLoaded(scene);
        job.Operation.Finish();
    }

    /// <summary>Runs part of a scene's build or waking with the textures it asks for counted as that scene's.</summary>
    private void ForScene(Scene scene, Action work)
    {
        var outer = _world.Resources.LoadingFor;
        _world.Resources.LoadingFor = scene;
        try { work(); }
        finally { _world.Resources.LoadingFor = outer; }
    }

    /// <summary>Joins the loaded scenes (the first loaded becomes active) and wakes the roots in file order.</summary>
    private void Activate(Scene scene)
    {
        scene.IsLoaded = true;
        AddLoaded(scene);
        Wake(scene);
    }

    private void Fail(SceneOperation op, IReadOnlyList<ContentDiagnostic> errors, string message)
    {
        op.Errors = errors;
        _world.Log.Error(message);
        op.Finish(message);
    }

    private static string SceneNameOf(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..];
    }

    /// <summary>
    /// The parsed scene (cached after the first successful read), or null with the errors and a message for
    /// the log (the errors of the file, each with file, line and column, are logged here too).
    /// </summary>
    private BuildPlan? ReadPlan(string name, out string resourcePath, out IReadOnlyList<ContentDiagnostic> errors, out string? message)
    {
        errors = [];
        message = null;
        if (!FindSceneFile(name, out resourcePath, out var file))
        {
            message = file; // the reason
            return null;
        }
        if (_plans.TryGetValue(resourcePath, out var cached)) return cached;
        // Read ahead (the boot scene while the project settings are read): only the rest of the parse is waited for.
        if (_prepared.Remove(resourcePath, out var prepared))
            return ReadPlan(name, resourcePath, prepared.Reading.GetAwaiter().GetResult(), prepared.Errors, out errors, out message);
        var diag = ContentReadContext.ForFile(_world.Resources.ContentRoot, file);
        return ReadPlan(name, resourcePath, YamlFile.Load(file, diag), diag, out errors, out message);
    }

    private BuildPlan? ReadPlan(string name, string resourcePath, YamlNode? root, ContentReadContext diag, out IReadOnlyList<ContentDiagnostic> errors, out string? message)
    {
        errors = [];
        message = null;
        var plan = PlanReader.ReadScene(_world, root, diag);
        if (plan is null)
        {
            errors = diag.Diagnostics;
            foreach (var e in diag.Diagnostics) _world.Log.Error(e.ToString());
            var shown = string.Join(Environment.NewLine, diag.Diagnostics.Take(5));
            message = $"Scene '{name}' could not be loaded ({diag.Diagnostics.Count} error(s)):{Environment.NewLine}{shown}";
            return null;
        }
        _plans[resourcePath] = plan;
        return plan;
    }

    /// <summary>
    /// Finds Scenes/&lt;name&gt;.yaml, or a file of that name in a folder below Scenes; on failure
    /// <paramref name="fileOrReason"/> says why.
    /// </summary>
    private bool FindSceneFile(string name, out string resourcePath, out string fileOrReason)
    {
        var loader = _world.Resources;
        resourcePath = SceneFolder + "/" + name;
        string[] ext = [SceneExtension];
        if (string.IsNullOrWhiteSpace(name))
        {
            fileOrReason = "A scene name is needed.";
            return false;
        }
        if (name.StartsWith('/') || name.Split('/').Contains(".."))
        {
            fileOrReason = $"Scene name '{name}' is refused: a scene is a file inside the {SceneFolder} folder.";
            return false;
        }
        switch (loader.Resolve(resourcePath, ext, out var file))
        {
            case ResourceLookup.Found:
                fileOrReason = file;
                return true;
            case ResourceLookup.Refused:
                fileOrReason = $"Scene name '{name}' is refused: a scene is a file inside the {SceneFolder} folder.";
                return false;
        }
        var folder = Path.Combine(loader.ContentRoot, SceneFolder);
        var all = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*" + SceneExtension, SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray()
            : [];
        if (!name.Contains('/'))
        {
            foreach (var f in all)
            {
                if (Path.GetFileName(f) != name + SceneExtension) continue;
                resourcePath = ContentReadContext.DisplayPath(loader.ContentRoot, f)[..^SceneExtension.Length];
                fileOrReason = f;
                return true;
            }
        }
        var names = all.Select(f => Path.GetFileName(f)[..^SceneExtension.Length]);
        var hint = ContentReadContext.Suggest(name, names);
        fileOrReason = $"Scene '{name}' not found: there is no {SceneFolder}/{name}{SceneExtension} under {loader.ContentRoot}" + (hint is null ? "." : $"; did you mean {hint}?");
        return false;
    }
}
