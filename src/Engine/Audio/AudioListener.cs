using Waketrail.Engine.Core;

namespace Waketrail.Engine.Audio;

/// <summary>The ears of the scene: positional sources are attenuated and panned relative to this object.</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => World.Audio.AddListener(this);

    protected override void OnDisable() => World.Audio.RemoveListener(this);
}
