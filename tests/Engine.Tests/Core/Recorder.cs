/*
 * Gives the lifecycle tests a trace of callbacks in the order they ran, across all recorders,
 * because they append to one static list that a test must clear itself.
 */
namespace Waketrail.Engine.Tests.Core;

/// <summary>Records every callback it receives into a shared journal, tagged with its label.</summary>
internal class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Read when an entry is written, so callbacks that run inside AddComponent still use this
    /// default.
    /// </summary>
    public string Label = "r";
    public Action<Recorder>? OnUpdateAction;

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    /// <summary>
    /// The entry is written before the action runs, so it is there even if the action throws.
    /// </summary>
    protected override void Update() { Note("Update"); OnUpdateAction?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationQuit() => Note("Quit");
}
