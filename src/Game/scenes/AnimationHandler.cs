using Waketrail.Engine.Animation;

namespace QV;

/// <summary>Relays the integer events of its object's animation clip to listeners registered in code.</summary>
public sealed class AnimationHandler : Behaviour
{
    private readonly List<Action<int>> _event = new();
    private ClipPlayer? _anim;

    /// <summary>The clip player of this object, looked up when the handler is created.</summary>
    public ClipPlayer? Anim => _anim;

    protected override void Awake() => _anim = GetComponent<ClipPlayer>();

    /// <summary>Adds a listener; one registered twice is called twice.</summary>
    public void RegiEvent(Action<int> listener) => _event.Add(listener);

    /// <summary>Removes the last registration of the listener, if any.</summary>
    public void UnRegiEvent(Action<int> listener)
    {
        int i = _event.LastIndexOf(listener);
        if (i >= 0) _event.RemoveAt(i);
    }

    // Called by the clip's events. Listeners may unregister themselves while being called, so walk a copy.
    private void AnimEvent(int index)
    {
        if (_event.Count == 0) return;
        foreach (var listener in _event.ToArray()) listener(index);
    }
}
