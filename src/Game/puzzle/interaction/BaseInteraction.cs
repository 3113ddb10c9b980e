using Waketrail.Engine.Physics2D;

namespace Waketrail.Game.Puzzles;

/// <summary>
/// Base of scene interactions: how one starts, the variable conditions it needs (all or one), the variable
/// assignments it performs, and the tracking of its trigger area and key press. Subclasses call
/// <see cref="CheckTriggerEnter"/> and <see cref="CheckTriggerExit"/> from their own trigger callbacks, so the
/// base leaves those callbacks alone: tracking twice would reject the second report as a repeat.
/// </summary>
public class BaseInteraction : Behaviour
{
    public EventStartType eventStartType = EventStartType.NONE;
    public bool repeatExecution;
    public bool deactivateAfter = true;
    public float maxMouseDistance = 3f;
    public string keyToPress = string.Empty;
    public bool keyPressInTrigger;
    public AIConditionNeeded needed = AIConditionNeeded.ALL;
    public bool autoDestroyOnVariables = true;

    public string[] variableKey = [];
    public string[] variableValue = [];
    public bool[] checkType = [];

    public string[] numberVarKey = [];
    public float[] numberVarValue = [];
    public bool[] numberCheckType = [];
    public ValueCheck[] numberValueCheck = [];

    public string[] setVariableKey = [];
    public string[] setVariableValue = [];

    public string[] setNumberVarKey = [];
    public float[] setNumberVarValue = [];
    public SimpleOperator[] setNumberOperator = [];

    private bool _isInTrigger;
    private GameObject? _checkSceneObject;

    // keyToPress is content text; it is parsed once per distinct value, not every frame.
    private string? _parsedKeyName;
    private Key _parsedKey;

    /// <summary>Something is inside the trigger area.</summary>
    internal bool IsInTrigger => _isInTrigger;

    /// <summary>The scene object currently inside the trigger area.</summary>
    internal GameObject? CheckSceneObject => _checkSceneObject;

    /// <summary>Whether the variable conditions hold; false when there are none.</summary>
    public bool CheckVariables()
    {
        // Arrays of one group that disagree in length are a content slip: only the complete entries count.
        int texts = Min(Len(variableKey), Len(variableValue), Len(checkType));
        int numbers = Math.Min(Min(Len(numberVarKey), Len(numberVarValue), Len(numberCheckType)), Len(numberValueCheck));
        if (texts == 0 && numbers == 0) return false;

        bool anyHeld = false;
        for (int i = 0; i < texts; i++)
        {
            bool holds = EventHandler.CheckVariable(variableKey[i], variableValue[i]) == checkType[i];
            if (holds) anyHeld = true;
            else if (needed == AIConditionNeeded.ALL) return false;
        }
        for (int j = 0; j < numbers; j++)
        {
            bool holds = EventHandler.CheckNumberVariable(numberVarKey[j], numberVarValue[j], numberValueCheck[j]) == numberCheckType[j];
            if (holds) anyHeld = true;
            else if (needed == AIConditionNeeded.ALL) return false;
        }
        return needed != AIConditionNeeded.ONE || anyHeld;
    }

    /// <summary>Performs the text assignments, then the number assignments, each in order.</summary>
    public void SetVariables()
    {
        int texts = Math.Min(Len(setVariableKey), Len(setVariableValue));
        for (int i = 0; i < texts; i++) EventHandler.SetVariable(setVariableKey[i], setVariableValue[i]);

        int numbers = Min(Len(setNumberVarKey), Len(setNumberVarValue), Len(setNumberOperator));
        for (int j = 0; j < numbers; j++)
        {
            string key = setNumberVarKey[j];
            float v = setNumberVarValue[j];
            float result = setNumberOperator[j] switch
            {
                SimpleOperator.ADD => EventHandler.GetNumberVariable(key) + v,
                SimpleOperator.SUB => EventHandler.GetNumberVariable(key) - v,
                _ => v,
            };
            EventHandler.SetNumberVariable(key, result);
        }
    }

    /// <summary>
    /// Records <paramref name="other"/>'s object as the one inside the trigger area; true when this interaction
    /// starts on entering. A repeat report of the object already inside changes nothing and gives false.
    /// </summary>
    public bool CheckTriggerEnter(Collider2D other)
    {
        if (other is null) return false;
        var go = other.GameObject;
        if (ReferenceEquals(go, _checkSceneObject)) return false;
        _isInTrigger = true;
        _checkSceneObject = go;
        return eventStartType == EventStartType.TRIGGER_ENTER;
    }

    /// <summary>
    /// Clears the trigger area when the remembered object leaves; true when this interaction starts on leaving.
    /// Any other object's exit is ignored.
    /// </summary>
    public bool CheckTriggerExit(Collider2D other)
    {
        if (other is null || !ReferenceEquals(other.GameObject, _checkSceneObject)) return false;
        _isInTrigger = false;
        _checkSceneObject = null;
        return eventStartType == EventStartType.TRIGGER_EXIT;
    }

    /// <summary>Whether the key named by <see cref="keyToPress"/> went down this frame and starts this interaction.</summary>
    public bool KeyPress()
    {
        if (string.IsNullOrEmpty(keyToPress)) return false;
        if (eventStartType != EventStartType.KEY_PRESS) return false;
        if (!ReferenceEquals(keyToPress, _parsedKeyName))
        {
            _parsedKeyName = keyToPress;
            _parsedKey = ParseKey(keyToPress);
            if (_parsedKey == Key.None) Log.Warning($"{GameObject.Name}: \"{keyToPress}\" names no key; the interaction never starts by key.");
        }
        if (_parsedKey == Key.None || !Input.GetKeyDown(_parsedKey)) return false;
        return !keyPressInTrigger || _isInTrigger;
    }

    /// <summary>Runs the interaction; the base has nothing to run.</summary>
    public virtual bool Interact() => false;

    /// <summary>Runs the interaction on a touch; the base has nothing to run.</summary>
    public virtual void TouchInteract() { }

    public void AddVariableCondition()
    {
        variableKey = ArrayHelper.Add("key", variableKey);
        variableValue = ArrayHelper.Add("value", variableValue);
        checkType = ArrayHelper.Add(true, checkType);
    }

    public void RemoveVariableCondition(int index)
    {
        variableKey = ArrayHelper.Remove(index, variableKey);
        variableValue = ArrayHelper.Remove(index, variableValue);
        checkType = ArrayHelper.Remove(index, checkType);
    }

    public void AddNumberVariableCondition()
    {
        numberVarKey = ArrayHelper.Add("key", numberVarKey);
        numberVarValue = ArrayHelper.Add(0f, numberVarValue);
        numberCheckType = ArrayHelper.Add(true, numberCheckType);
        numberValueCheck = ArrayHelper.Add(ValueCheck.EQUALS, numberValueCheck);
    }

    public void RemoveNumberVariableCondition(int index)
    {
        numberVarKey = ArrayHelper.Remove(index, numberVarKey);
        numberVarValue = ArrayHelper.Remove(index, numberVarValue);
        numberCheckType = ArrayHelper.Remove(index, numberCheckType);
        numberValueCheck = ArrayHelper.Remove(index, numberValueCheck);
    }

    public void AddVariableSet()
    {
        setVariableKey = ArrayHelper.Add("key", setVariableKey);
        setVariableValue = ArrayHelper.Add("value", setVariableValue);
    }

    public void RemoveVariableSet(int index)
    {
        setVariableKey = ArrayHelper.Remove(index, setVariableKey);
        setVariableValue = ArrayHelper.Remove(index, setVariableValue);
    }

    public void AddNumberVariableSet()
    {
        setNumberVarKey = ArrayHelper.Add("key", setNumberVarKey);
        setNumberVarValue = ArrayHelper.Add(0f, setNumberVarValue);
        setNumberOperator = ArrayHelper.Add(SimpleOperator.ADD, setNumberOperator);
    }

    public void RemoveNumberVariableSet(int index)
    {
        setNumberVarKey = ArrayHelper.Remove(index, setNumberVarKey);
        setNumberVarValue = ArrayHelper.Remove(index, setNumberVarValue);
        setNumberOperator = ArrayHelper.Remove(index, setNumberOperator);
    }

    private static int Min(int a, int b, int c) => Math.Min(a, Math.Min(b, c));

    // Content may clear an array to null; that is no entries, not a crash in the middle of a frame.
    private static int Len(Array? array) => array?.Length ?? 0;

    /// <summary>
    /// The key a designer's text names: the engine's key names in any case, plus the spellings designers
    /// carry over from other engines ("0"–"9", "return", "left shift", "escape").
    /// </summary>
    internal static Key ParseKey(string name)
    {
        string trimmed = name.Trim().Replace(" ", string.Empty, StringComparison.Ordinal);
        if (trimmed.Length == 1 && trimmed[0] is >= '0' and <= '9') return Key.D0 + (trimmed[0] - '0');
        if (trimmed.Equals("return", StringComparison.OrdinalIgnoreCase)) return Key.Enter;
        if (trimmed.Equals("esc", StringComparison.OrdinalIgnoreCase)) return Key.Escape;
        // Numbers and comma lists would parse as enum values; only single names count.
        if (trimmed.Length == 0 || char.IsDigit(trimmed[0]) || trimmed[0] == '-' || trimmed.Contains(',')) return Key.None;
        // Not the generic helper: it is compiled on first use, in the frame a zone wakes.
        if (Enum.TryParse(typeof(Key), trimmed, ignoreCase: true, out var parsed) && parsed is Key key and > Key.None and < Key.Count) return key;
        return Key.None;
    }
}
