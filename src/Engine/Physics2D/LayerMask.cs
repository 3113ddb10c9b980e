namespace Waketrail.Engine.Physics2D;

/// <summary>Layer masks (one bit per layer, as an int) and layer names of the current world.</summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The "Ignore Raycast" layer's bit.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>What queries use when no mask is given: every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>A mask with the bits of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] layerNames) => World.Current.Layers.GetMask(layerNames);

    /// <summary>The index of a named layer, or −1.</summary>
    public static int NameToLayer(string layerName) => World.Current.Layers.NameToLayer(layerName);

    /// <summary>The name of a layer, or an empty string.</summary>
    public static string LayerToName(int layer) => World.Current.Layers.LayerToName(layer);
}
