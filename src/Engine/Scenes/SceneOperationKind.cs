namespace Waketrail.Engine.Scenes;

/// <summary>What a scene operation does.</summary>
public enum SceneOperationKind
{
    /// <summary>Loads a scene beside the loaded ones.</summary>
    LoadAdditive,

    /// <summary>Loads a scene in place of every loaded scene (the persistent scene stays).</summary>
    LoadAlone,

    /// <summary>Unloads a scene.</summary>
    Unload,
}
