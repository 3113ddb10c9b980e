namespace Waketrail.Game.Puzzles;

/// <summary>
/// The game's global store of named variables, one table of texts and one of numbers, shared by every
/// interaction. Lives for the whole run; it is never saved.
/// </summary>
/// <remarks>
/// The name clashes with <see cref="System.EventHandler"/>: code outside namespace QV writes EventHandler.
/// </remarks>
public class EventHandler
{
    public static EventHandler? instance;

    public Dictionary<string, string> variables = new(StringComparer.Ordinal);
    public Dictionary<string, float> numberVariables = new(StringComparer.Ordinal);

    public EventHandler()
    {
        if (instance is not null)
        {
            Log.Info("There is already an instance of EventHandler!");
            return;
        }
        instance = this;
    }

    /// <summary>The shared store, created on first use.</summary>
    public static EventHandler Instance()
    {
        if (instance is null) _ = new EventHandler();
        return instance!;
    }

    /// <summary>Forgets every variable of both tables.</summary>
    public void ClearData()
    {
        variables = new Dictionary<string, string>(StringComparer.Ordinal);
        numberVariables = new Dictionary<string, float>(StringComparer.Ordinal);
    }

    // A null key is a content slip (an unset array entry); it names no variable rather than throwing mid-frame.
    private static bool Usable(string? key) => key is not null;

    /// <summary>The text under <paramref name="key"/>, or "" when there is none.</summary>
    public static string GetVariable(string key) =>
        Usable(key) && Instance().variables.TryGetValue(key, out var value) ? value : string.Empty;

    public static void SetVariable(string key, string value)
    {
        if (Usable(key)) Instance().variables[key] = value ?? string.Empty;
    }

    public static void RemoveVariable(string key)
    {
        if (Usable(key)) Instance().variables.Remove(key);
    }

    /// <summary>False for an absent key; otherwise whether the stored text equals <paramref name="value"/> exactly.</summary>
    public static bool CheckVariable(string key, string value) =>
        Usable(key) && Instance().variables.TryGetValue(key, out var stored) && string.Equals(stored, value, StringComparison.Ordinal);

    public static bool HasVariable(string key) => Usable(key) && Instance().variables.ContainsKey(key);

    /// <summary>The number under <paramref name="key"/>, or 0 when there is none.</summary>
    public static float GetNumberVariable(string key) =>
        Usable(key) && Instance().numberVariables.TryGetValue(key, out var value) ? value : 0f;

    public static void SetNumberVariable(string key, float value)
    {
        if (Usable(key)) Instance().numberVariables[key] = value;
    }

    public static void RemoveNumberVariable(string key)
    {
        if (Usable(key)) Instance().numberVariables.Remove(key);
    }

    /// <summary>False for an absent key; otherwise the comparison of the stored number with <paramref name="value"/>.</summary>
    public static bool CheckNumberVariable(string key, float value, ValueCheck type)
    {
        if (!Usable(key) || !Instance().numberVariables.TryGetValue(key, out var stored)) return false;
        return type switch
        {
            ValueCheck.EQUALS => stored == value,
            ValueCheck.LESS => stored < value,
            ValueCheck.GREATER => stored > value,
            _ => false,
        };
    }

    /// <summary>Drops the shared store; a new world starts with an empty one.</summary>
    internal static void ResetStatics() => instance = null;
}
