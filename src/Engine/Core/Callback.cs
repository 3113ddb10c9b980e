namespace Waketrail.Engine.Core;

/// <summary>The engine callbacks a behaviour can receive, used to dispatch them without delegates.</summary>
public enum Callback
{
    Awake,
    OnEnable,
    Start,
    Update,
    FixedUpdate,
    LateUpdate,
    OnDisable,
    OnDestroy,
    OnApplicationQuit,
}
