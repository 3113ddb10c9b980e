using System.Reflection;
using Waketrail.Engine.Core;
using Waketrail.Engine.Scenes;

namespace Waketrail.Engine.Content;

/// <summary>
/// Builds the objects of a plan without lifecycle (no Awake, no OnEnable), in two steps that can be spread over
/// frames: first every object with its components, then every field (references need all objects to exist).
/// The caller makes the finished tree live, so Awake already sees every field set.
/// </summary>
internal sealed class PlanBuilder
{
    private readonly World _world;
    private readonly BuildPlan _plan;
    private readonly Scene _rootScene;
    private readonly Scene _staging;
    private readonly GameObject[] _objects;
    private readonly Component?[][] _components;
    private int _nextBuild;
    private int _nextBind;

    /// <param name="rootScene">
    /// The scene the plan's roots go to; null keeps them in a scratch scene, for a caller that parents them.
    /// </param>
    public PlanBuilder(World world, BuildPlan plan, Scene? rootScene)
    {
        _world = world;
        _plan = plan;
        // Children are made as roots of a scratch scene and moved under their parent at once, which keeps the
        // real scene's root list short while thousands of objects are made.
        _staging = new Scene(world, "(building)");
        _rootScene = rootScene ?? _staging;
        _objects = new GameObject[plan.Nodes.Count];
        _components = new Component?[plan.Nodes.Count][];
    }

    /// <summary>Steps of work in all: one per object made and one per object bound.</summary>
    public int TotalWork => _plan.Nodes.Count * 2;

    public int DoneWork => _nextBuild + _nextBind;

    public bool IsFinished => _nextBind >= _plan.Nodes.Count;

    /// <summary>The built roots, in file order.</summary>
    public IEnumerable<GameObject> Roots
    {
        get
        {
            for (int i = 0; i < _plan.Nodes.Count; i++)
                if (_plan.Nodes[i].Parent < 0 && _objects[i] is not null) yield return _objects[i];
        }
    }

    /// <summary>Does up to <paramref name="budget"/> steps; returns the steps done.</summary>
    public int Step(int budget)
    {
        int done = 0;
        while (done < budget && _nextBuild < _plan.Nodes.Count) { Build(_nextBuild++); done++; }
        while (done < budget && _nextBuild >= _plan.Nodes.Count && _nextBind < _plan.Nodes.Count) { Bind(_nextBind++); done++; }
        return done;
    }

    /// <summary>
    /// Works until the frame's budget is spent: a step costs one, and each file it had to read
    /// (a controller, an image) costs <see cref="FileReadSteps"/> more, as reading is most of a step's time.
    /// Returns the steps done.
    /// </summary>
    public int Step(LoadBudget budget)
    {
        var loader = _world.Resources;
        int done = 0;
        while (!IsFinished && !budget.IsSpent)
        {
            int read = loader.FilesRead;
            Step(1);
            budget.Use(1 + (loader.FilesRead - read) * FileReadSteps);
            done++;
        }
        return done;
    }

    /// <summary>What reading one file counts for in a step budget: about the time of this many plain steps.</summary>
    public const int FileReadSteps = 50;

    /// <summary>Builds everything at once.</summary>
    public void Run()
    {
        while (!IsFinished) Step(int.MaxValue);
    }

    /// <summary>The first root (a template's only root).</summary>
    public GameObject RootObject => _objects[0];

    private void Build(int i)
    {
        var node = _plan.Nodes[i];
        var scene = node.Parent < 0 ? _rootScene : _staging;
        var go = new GameObject(_world, node.Name, scene, live: false);
        _objects[i] = go;
        if (node.Parent >= 0) go.Transform.SetParent(_objects[node.Parent].Transform, false);
        go.Tag = node.Tag;
        go.Layer = node.Layer;
        var t = go.Transform;
        if (node.Position != default) t.LocalPosition = node.Position;
        if (node.Rotation != 0f) t.LocalRotation = node.Rotation;
        if (node.Scale != System.Numerics.Vector3.One) t.LocalScale = node.Scale;
        if (!node.Active) go.SetActive(false);
        var slots = new Component?[node.Components.Count];
        for (int c = 0; c < slots.Length; c++)
        {
            var plan = node.Components[c];
            try
            {
                slots[c] = go.AddComponent(plan.Type);
            }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } e } ? e : ex;
                _world.Log.Error($"{plan.File}:{plan.Line}:{plan.Column}: {plan.Type.Name} could not be created on '{go.Path}': {inner.GetType().Name}: {inner.Message}");
            }
        }
        _components[i] = slots;
    }

    private void Bind(int i)
    {
        var node = _plan.Nodes[i];
        var slots = _components[i];
        for (int c = 0; c < slots.Length; c++)
        {
            var component = slots[c];
            if (component is null) continue;
            foreach (var field in node.Components[c].Fields)
            {
                var ctx = new BuildContext(_world, _objects, _components, field.Base);
                try
                {
                    field.Assignment.Apply(component, ctx);
                }
                catch (Exception ex)
                {
                    // A setter that throws is a code fault; report where the value came from and go on with the rest.
                    var inner = ex is TargetInvocationException { InnerException: { } e } ? e : ex;
                    _world.Log.Error($"{field.Assignment.Where}: setting {component.GetType().Name}.{field.Assignment.Member.Name} on '{_objects[i].Path}' failed: {inner.GetType().Name}: {inner.Message}");
                }
            }
        }
    }
}
