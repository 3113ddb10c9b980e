using Waketrail.Engine.Core;
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Scenes;

namespace Waketrail.Engine;

public sealed partial class World
{
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _updateList = new();
    private readonly List<Behaviour> _fixedList = new();
    private readonly List<Behaviour> _lateList = new();
    private readonly List<Behaviour> _scratch = new();
    private readonly List<Scene> _sceneScratch = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<(EngineObject Target, double Due)> _timedDestroy = new();
    private bool _orderDirty = true;
    private bool _frameOpen;

    /// <summary>
    /// Runs one whole frame (<see cref="Update"/> then <see cref="EndFrame"/>); hosts that draw call the two
    /// halves themselves and draw in between.
    /// </summary>
    public void Frame(float deltaTime)
    {
        Update(deltaTime);
        EndFrame();
    }

    /// <summary>
    /// The first part of a frame, in this order:
    /// 1. input is polled and the touch layer reports fingers;
    /// 2. behaviours that became active since the last frame get Start;
    /// 3. fixed steps of <see cref="Loop.FrameTime.FixedDeltaTime"/> game seconds, as many as the frame needs
    ///    (capped): FixedUpdate of each behaviour, tweens on the physics clock (body tweens), the physics step,
    ///    then the contact callbacks of that step;
    /// 4. Update of each behaviour, in scene and hierarchy order;
    /// 5. delayed calls that are due;
    /// 6. routines resume;
    /// 7. tweens advance (a sequence built this frame starts here);
    /// 8. animation controllers advance (transitions, state hooks, clip events), then particles;
    /// 9. LateUpdate of each behaviour (the camera rig follows here);
    /// 10. audio sources advance and the mixer renders its block.
    /// Step 11 is <see cref="EndFrame"/>, after the host has drawn. A component whose per-frame work throws in
    /// any step is reported once and switched off when that step ends (<see cref="Fault"/>); the frame goes on.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (_frameOpen) EndFrame();
        _frameOpen = true;
        MakeCurrent();
        Timeline.BeginFrame();
        Rendering.Gizmos.Clear();

        float unscaled = Math.Clamp(deltaTime, 0f, Time.MaximumDeltaTime);
        float scaled = unscaled * Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = scaled;
        Time.RealTimeSinceStartup += unscaled;
        Time.GameTime += scaled;

        // 1. Input.
        Input.BeginFrame();
        if (InputSource is not null)
        {
            InputSource.Poll(this, Time.FrameCount);
            Input.Latch();
        }
        InputPolled?.Invoke(this);

        // 2. Start.
        RunPendingStarts();

        // 3. Fixed steps.
        Time.Accumulator += scaled;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while (Time.Accumulator >= fixedDt - 1e-6f)
        {
            Time.Accumulator -= fixedDt;
            if (steps++ >= Time.MaxFixedStepsPerFrame) continue;
            Time.FixedTime += fixedDt;
            Time.InFixedStep = true;
            Timeline.BeginPhysics();
            RefreshOrder();
            RunList(_fixedList, Callback.FixedUpdate);
            Tweens.FixedUpdate(fixedDt);
            Physics.Step(fixedDt);
            Physics.DispatchContacts();
            ApplyFaults();
            Timeline.EndPhysics();
            Time.InFixedStep = false;
        }
        if (Time.Accumulator < 0f) Time.Accumulator = 0f;

        // 4. Update.
        RefreshOrder();
        RunList(_updateList, Callback.Update);
        ApplyFaults();

        // 5. Delayed calls.
        DelayedCalls.Run();

        // 6. Routines.
        Routines.Run();

        // 7. Tweens.
        Tweens.Update(scaled, unscaled);

        // 8. Animation, then particles.
        Animation.Update(scaled);
        Rendering.Update(scaled);
        ApplyFaults();

        // 9. LateUpdate.
        RefreshOrder();
        RunList(_lateList, Callback.LateUpdate);
        ApplyFaults();

        // 10. Audio.
        Audio.Update(unscaled);
        ApplyFaults();
        Timeline.EndUpdate();
    }

    /// <summary>
    /// 11. The end of a frame, after the host has drawn: objects destroyed during the frame are removed
    /// (OnDisable, OnDestroy), and scene loads and unloads progress.
    /// </summary>
    public void EndFrame()
    {
        if (!_frameOpen) return;
        _frameOpen = false;
        ApplyFaults(); // what the drawing found broken
        Timeline.EndDraw();
        CommitDestroys();
        Scenes.Update();
        CommitDestroys();
    }

    private void RunPendingStarts()
    {
        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _pendingStart[i];
            b.StartScheduled = false;
            if (b.Destroyed || !b.IsOn || b.Started) continue;
            b.Started = true;
            b.Run(Callback.Start);
        }
        _pendingStart.RemoveRange(0, count);
    }

    private static void RunList(List<Behaviour> list, Callback callback)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsOn && b.Started && !b.Destroyed) b.Run(callback);
        }
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    internal void OnBehaviourTurnedOn(Behaviour b)
    {
        _orderDirty = true;
        if (RenderSystem.IsLaidOut(b)) Rendering.UiChanged();
        if (!b.Started && !b.StartScheduled)
        {
            b.StartScheduled = true;
            _pendingStart.Add(b);
        }
    }

    internal void OnBehaviourTurnedOff(Behaviour b)
    {
        _orderDirty = true;
        if (RenderSystem.IsLaidOut(b)) Rendering.UiChanged();
    }

    private void RefreshOrder()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _updateList.Clear();
        _fixedList.Clear();
        _lateList.Clear();
        _sceneScratch.Clear();
        Scenes.CollectScenes(_sceneScratch);
        foreach (var scene in _sceneScratch)
        {
            var roots = scene.RootList;
            for (int i = 0; i < roots.Count; i++) CollectTicked(roots[i]);
        }
    }

    private void CollectTicked(GameObject go)
    {
        if (!go.ActiveInHierarchy || !go.IsLive) return;
        var comps = go.Components;
        for (int i = 1; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsOn) continue;
            var callbacks = b.Callbacks;
            if (callbacks.HasUpdate) _updateList.Add(b);
            if (callbacks.HasFixedUpdate) _fixedList.Add(b);
            if (callbacks.HasLateUpdate) _lateList.Add(b);
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectTicked(children[i].GameObject);
    }

    /// <summary>Visits every behaviour that is on, in scene and hierarchy order (into a reused list).</summary>
    internal List<Behaviour> CollectActiveBehaviours()
    {
        _scratch.Clear();
        _sceneScratch.Clear();
        Scenes.CollectScenes(_sceneScratch);
        foreach (var scene in _sceneScratch)
            foreach (var root in scene.RootList) CollectOn(root, _scratch);
        return _scratch;
    }

    private static void CollectOn(GameObject go, List<Behaviour> into)
    {
        if (!go.ActiveInHierarchy || !go.IsLive) return;
        foreach (var c in go.Components)
            if (c is Behaviour b && b.IsOn) into.Add(b);
        foreach (var child in go.Transform.ChildList) CollectOn(child.GameObject, into);
    }

    /// <summary>Tells every active behaviour that the application paused (true) or resumed (false).</summary>
    public void SetApplicationPause(bool paused)
    {
        Settings.IsPaused = paused;
        var list = CollectActiveBehaviours().ToArray();
        foreach (var b in list)
            if (!b.Destroyed) b.RunPause(paused);
    }

    /// <summary>Tells every active behaviour that the application quits; the host calls it once at the end.</summary>
    public void Quit()
    {
        RequestQuit();
        var list = CollectActiveBehaviours().ToArray();
        foreach (var b in list)
            if (!b.Destroyed) b.Run(Callback.OnApplicationQuit);
        // Quit handlers may have set preferences; this is the last moment to keep them.
        Preferences.Save();
    }

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _timedDestroy.Add((obj, Time.GameTime + delay));
            return;
        }
        if (obj is Transform t) obj = t.GameObject;
        if (obj.Destroyed) return;
        MarkDestroyed(obj);
        _pendingDestroy.Add(obj);
        _orderDirty = true;
    }

    private static void MarkDestroyed(EngineObject obj)
    {
        obj.Destroyed = true;
        // The layout leaves out what is destroyed at once, though it goes only at the frame's end.
        if (obj is Component destroyed && RenderSystem.IsLaidOut(destroyed)) destroyed.UiChanged();
        if (obj is not GameObject go) return;
        foreach (var c in go.Components)
        {
            c.Destroyed = true;
            if (RenderSystem.IsLaidOut(c)) c.UiChanged();
        }
        foreach (var child in go.Transform.ChildList) MarkDestroyed(child.GameObject);
    }

    private void CommitDestroys()
    {
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, due) = _timedDestroy[i];
            if (due > Time.GameTime) continue;
            _timedDestroy.RemoveAt(i);
            if (!target.Destroyed) Destroy(target, 0f);
        }
        // Destroy callbacks may destroy more; keep going until nothing is pending.
        for (int i = 0; i < _pendingDestroy.Count; i++) DestroyNow(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    /// <summary>Removes an object or component for good: OnDisable and OnDestroy run, then it is detached.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj is Component c)
        {
            if (c is Transform) { DestroyNow(c.GameObject); return; }
            c.Destroyed = true;
            c.OnDestroyedInternal();
            c.GameObject.RemoveComponent(c);
            return;
        }
        var go = (GameObject)obj;
        if (go.Transform.Detached) return;
        MarkDestroyed(go);
        RunDestroyCallbacks(go);
        var parent = go.Transform.Parent;
        if (parent is not null) parent.ChildList.Remove(go.Transform);
        else go.RootScene?.RemoveRoot(go);
        go.Transform.Detached = true;
        _orderDirty = true;
    }

    private static void RunDestroyCallbacks(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].OnDestroyedInternal();
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) RunDestroyCallbacks(children[i].GameObject);
    }
}
