using Microsoft.Xna.Framework.Input;
using Key = Waketrail.Engine.Input.Key;

namespace Waketrail.Engine.Desktop.Devices;

/// <summary>MonoGame keys for the engine's keys, matched by name (with the few names that differ spelled out).</summary>
internal static class KeyMap
{
    private static readonly Dictionary<Key, Keys> s_renamed = new()
    {
        [Key.Backspace] = Keys.Back,
        [Key.Minus] = Keys.OemMinus,
        [Key.Plus] = Keys.OemPlus,
        [Key.Comma] = Keys.OemComma,
        [Key.Period] = Keys.OemPeriod,
    };

    /// <summary>For each engine key (by its number) the MonoGame key, or <see cref="Keys.None"/>.</summary>
    public static Keys[] Build()
    {
        var map = new Keys[(int)Key.Count];
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (s_renamed.TryGetValue(k, out var renamed)) map[(int)k] = renamed;
            else if (Enum.TryParse<Keys>(k.ToString(), ignoreCase: false, out var same)) map[(int)k] = same;
        }
        return map;
    }
}
