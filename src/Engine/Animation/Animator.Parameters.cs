namespace Waketrail.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>The parameters of the controller played (none without one).</summary>
    public IReadOnlyList<AnimatorControllerParameter> Parameters
    {
        get
        {
            EnsureBound();
            return _base?.Parameters ?? Array.Empty<AnimatorControllerParameter>();
        }
    }

    /// <summary>Number of parameters of the controller played.</summary>
    public int ParameterCount => Parameters.Count;

    /// <summary>The parameter at <paramref name="index"/> (in controller order).</summary>
    public AnimatorControllerParameter GetParameter(int index) => Parameters[index];

    // Parameters are found by name or by name hash (Animator.StringToHash); a wrong name or kind warns and does nothing.

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) { if (Find(name, AnimatorControllerParameterType.Float) is int i and >= 0) _floats[i] = value; }
    public void SetFloat(int nameHash, float value) { if (Find(nameHash, AnimatorControllerParameterType.Float) is int i and >= 0) _floats[i] = value; }
    public float GetFloat(string name) => Find(name, AnimatorControllerParameterType.Float) is int i and >= 0 ? _floats[i] : 0f;
    public float GetFloat(int nameHash) => Find(nameHash, AnimatorControllerParameterType.Float) is int i and >= 0 ? _floats[i] : 0f;

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) { if (Find(name, AnimatorControllerParameterType.Int) is int i and >= 0) _ints[i] = value; }
    public void SetInteger(int nameHash, int value) { if (Find(nameHash, AnimatorControllerParameterType.Int) is int i and >= 0) _ints[i] = value; }
    public int GetInteger(string name) => Find(name, AnimatorControllerParameterType.Int) is int i and >= 0 ? _ints[i] : 0;
    public int GetInteger(int nameHash) => Find(nameHash, AnimatorControllerParameterType.Int) is int i and >= 0 ? _ints[i] : 0;

    /// <summary>Sets a bool parameter (or a trigger).</summary>
    public void SetBool(string name, bool value) { if (Find(name, AnimatorControllerParameterType.Bool) is int i and >= 0) _bools[i] = value; }
    public void SetBool(int nameHash, bool value) { if (Find(nameHash, AnimatorControllerParameterType.Bool) is int i and >= 0) _bools[i] = value; }
    public bool GetBool(string name) => Find(name, AnimatorControllerParameterType.Bool) is int i and >= 0 && _bools[i];
    public bool GetBool(int nameHash) => Find(nameHash, AnimatorControllerParameterType.Bool) is int i and >= 0 && _bools[i];

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) { if (Find(name, AnimatorControllerParameterType.Trigger) is int i and >= 0) _bools[i] = true; }
    public void SetTrigger(int nameHash) { if (Find(nameHash, AnimatorControllerParameterType.Trigger) is int i and >= 0) _bools[i] = true; }
    public void ResetTrigger(string name) { if (Find(name, AnimatorControllerParameterType.Trigger) is int i and >= 0) _bools[i] = false; }
    public void ResetTrigger(int nameHash) { if (Find(nameHash, AnimatorControllerParameterType.Trigger) is int i and >= 0) _bools[i] = false; }

    /// <summary>True when the controller has a parameter of this name (of any kind).</summary>
    public bool HasParameter(string name)
    {
        EnsureBound();
        return _base is not null && _base.IndexOfParameter(name) >= 0;
    }

    private int Find(string name, AnimatorControllerParameterType type)
    {
        EnsureBound();
        if (_base is null) { Warn($"Animator has no controller; parameter '{name}' is not set."); return -1; }
        return Check(_base.IndexOfParameter(name), type, name, 0);
    }

    private int Find(int nameHash, AnimatorControllerParameterType type)
    {
        EnsureBound();
        if (_base is null) { Warn($"Animator has no controller; parameter {nameHash} is not set."); return -1; }
        // The hash is written out only for a warning: this runs every time a parameter is set.
        return Check(_base.IndexOfParameter(nameHash), type, null, nameHash);
    }

    private int Check(int index, AnimatorControllerParameterType type, string? name, int nameHash)
    {
        if (index < 0)
        {
            Warn($"Parameter '{name ?? nameHash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist.");
            return -1;
        }
        var actual = _base!.Parameters[index].Type;
        // Bools and triggers share their storage; either call works on either, as game code expects.
        bool boolean = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        bool actualBoolean = actual is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        if (actual != type && !(boolean && actualBoolean))
        {
            Warn($"Parameter '{_base.Parameters[index].Name}' is a {actual}, not a {type}.");
            return -1;
        }
        return index;
    }

    /// <summary>Whether a condition holds for the current parameter values.</summary>
    private bool Holds(AnimatorCondition c)
    {
        int i = c.ParameterIndex;
        if (i < 0) return false;
        var type = _base!.Parameters[i].Type;
        float number = type switch
        {
            AnimatorControllerParameterType.Float => _floats[i],
            AnimatorControllerParameterType.Int => _ints[i],
            _ => _bools[i] ? 1f : 0f,
        };
        return c.Mode switch
        {
            AnimatorConditionMode.If => number != 0f,
            AnimatorConditionMode.IfNot => number == 0f,
            AnimatorConditionMode.Greater => number > c.Threshold,
            AnimatorConditionMode.Less => number < c.Threshold,
            AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Int ? _ints[i] == (int)MathF.Round(c.Threshold) : number == c.Threshold,
            AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int ? _ints[i] != (int)MathF.Round(c.Threshold) : number != c.Threshold,
            _ => false,
        };
    }

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            if (c.ParameterIndex >= 0 && _base!.Parameters[c.ParameterIndex].Type == AnimatorControllerParameterType.Trigger)
                _bools[c.ParameterIndex] = false;
        }
    }
}
