using System.Collections;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Routines;

namespace Waketrail.Engine.Core;

/// <summary>
/// A component with game code that the engine calls back.
/// Order for one behaviour: Awake (when its object is first active), OnEnable, then Start before its
/// first FixedUpdate/Update, then each frame FixedUpdate (per physics step), contact callbacks,
/// Update, LateUpdate; OnDisable when disabled or deactivated; OnDestroy at the end of the frame it
/// was destroyed in. A callback that throws is logged with the object's path and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartScheduled;

    /// <summary>True between OnEnable and OnDisable: the behaviour receives frame callbacks.</summary>
    internal bool IsOn;

    /// <summary>Set once the frame loop's guard has reported and switched off this behaviour; it is reported only once.</summary>
    internal bool Faulted;

    private CallbackTable? _callbacks;

    /// <summary>Which of the per-frame and per-step callbacks this behaviour's type overrides.</summary>
    internal CallbackTable Callbacks => _callbacks ??= CallbackTable.For(GetType());

    /// <summary>Whether the behaviour is enabled; disabling calls OnDisable and stops frame callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Destroyed || !Awoken || !GameObject.IsLive || !GameObject.ActiveInHierarchy) return;
            if (value) TurnOn();
            else TurnOff();
        }
    }

    /// <summary>True when enabled, alive and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !Destroyed && IsOn;

    internal override void OnActivatedInternal()
    {
        if (!Awoken)
        {
            Awoken = true;
            Run(Callback.Awake);
            if (Destroyed || !GameObject.ActiveInHierarchy) return;
        }
        if (_enabled && !IsOn) TurnOn();
    }

    internal override void OnDeactivatedInternal()
    {
        if (IsOn) TurnOff();
        World.Routines.StopAll(this);
    }

    internal override void OnDestroyedInternal()
    {
        if (IsOn) TurnOff();
        World.Routines.StopAll(this);
        World.DelayedCalls.CancelAll(this);
        if (Awoken) Run(Callback.OnDestroy);
    }

    private void TurnOn()
    {
        IsOn = true;
        World.OnBehaviourTurnedOn(this);
        Run(Callback.OnEnable);
    }

    private void TurnOff()
    {
        IsOn = false;
        World.OnBehaviourTurnedOff(this);
        Run(Callback.OnDisable);
    }

    /// <summary>Runs one callback, catching and logging what it throws.</summary>
    internal void Run(Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: Awake(); break;
                case Callback.OnEnable: OnEnable(); break;
                case Callback.Start: Start(); break;
                case Callback.Update: Update(); break;
                case Callback.FixedUpdate: FixedUpdate(); break;
                case Callback.LateUpdate: LateUpdate(); break;
                case Callback.OnDisable: OnDisable(); break;
                case Callback.OnDestroy: OnDestroy(); break;
                case Callback.OnApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception ex)
        {
            // Per-frame callbacks would throw again every frame: the guard switches the behaviour off.
            if (callback is Callback.Update or Callback.FixedUpdate or Callback.LateUpdate) World.Fault(this, callback.ToString(), ex);
            else World.ReportException(this, callback.ToString(), ex);
        }
    }

    internal void RunPause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception ex) { World.ReportException(this, nameof(OnApplicationPause), ex); }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>A trigger collider of this object (or of the other) began touching <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>Called each physics step while a trigger contact lasts.</summary>
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    /// <summary>A trigger contact ended (also when a collider was disabled or destroyed).</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    /// <summary>A solid contact began.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    /// <summary>A solid contact ended.</summary>
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>Starts a routine owned by this behaviour; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine without handing out a handle; stop it with <see cref="StopCoroutine(IEnumerator?)"/>. The
    /// engine reuses its bookkeeping once it has ended, so a routine started this way each frame allocates nothing.
    /// </summary>
    public void RunCoroutine(IEnumerator routine) => World.Routines.Run(this, routine);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) World.Routines.Stop(routine);
    }

    /// <summary>Stops the routine that runs this enumerator, if any.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null) World.Routines.Stop(this, routine);
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    /// <summary>Calls the named method of this behaviour after <paramref name="delay"/> game seconds (0 = next frame).</summary>
    public void Invoke(string methodName, float delay) => World.DelayedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => World.DelayedCalls.Schedule(this, methodName, delay, rate);

    /// <summary>Cancels every delayed call of this behaviour.</summary>
    public void CancelInvoke() => World.DelayedCalls.CancelAll(this);

    /// <summary>Cancels the delayed calls of one method.</summary>
    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);

    /// <summary>True while a delayed call of the method is pending.</summary>
    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);

    /// <summary>True while any delayed call of this behaviour is pending.</summary>
    public bool IsInvoking() => World.DelayedCalls.IsPending(this, null);
}
