/*
 * Builds an AnimatorController from a YAML document, working downwards from the root: parameters,
 * then layers, and inside a layer its states, default state and transitions. The order matters,
 * because a condition is checked against the declared parameters and a transition is linked to a
 * state object of its own layer. One YamlContent is handed through the methods to read values and
 * collect errors. An element that cannot be used is reported and skipped while reading goes on, so
 * one pass can show several mistakes. Conditions written as text go through a small expression
 * parser and then meet the same checks as the mapping form.
 */
using System.Globalization;
using Waketrail.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Animation;

/// <summary>
/// Reads "*.controller.yaml":
/// <code>
/// name: Character                      # optional; the file name otherwise
/// parameters:
///   - { name: Speed, type: Float, default: 0 }        # Float | Int | Bool | Trigger
///   - { name: IsSleeper, type: Bool, default: true }
///   - { name: Burn, type: Trigger }
/// layers:
///   - name: Base Layer                 # optional for the first layer
///     defaultState: idle_sleeper       # optional; the first state otherwise
///     states:
///       - name: idle
///         clip: Animations/Hero/idle   # resource path of a clip; optional
///         speed: 1
///         hooks: [CharacterBehaviourTransition]       # StateMachineBehaviour types, simple or full names
///         transitions:
///           - to: run
///             when: ["Speed > 0.1", "!IsLock"]        # Name, !Name, Name &gt; x, Name &lt; x, Name == x, Name != x
///           - { to: land, exitTime: 1 }               # an exit time (or hasExitTime: true) waits for that point
///     anyState:
///       - { to: burn, when: [Burn], canTransitionToSelf: false }
/// </code>
/// A condition may also be a mapping: { parameter: Speed, mode: Greater, threshold: 0.1 }.
/// </summary>
internal static class AnimatorControllerReader
{
    public static AnimatorController? Read(ResourceRequest request)
    {
        var yc = YamlContent.Open(request, out var root);
        if (root is null) return yc.Finish<AnimatorController>(null);
        yc.CheckKeys(root, "an animator controller", "name", "parameters", "layers");
        var controller = new AnimatorController(yc.Text(root, "name", false, "a controller") ?? AnimationClipReader.FileName(request.ResourcePath))
        {
            ResourcePath = request.ResourcePath,
        };

        // Parameters have to be in the controller before the layers are read: ReadCondition looks
        // up both their names and their types.
        foreach (var node in yc.Items(root, "parameters")) ReadParameter(yc, node, controller);
        var layers = yc.Items(root, "layers");
        if (layers.Count == 0) yc.Error(root, "a controller needs at least one layer in 'layers'");
        for (int i = 0; i < layers.Count; i++) ReadLayer(yc, layers[i], i, controller);
        return yc.Finish(controller);
    }

    /// <summary>
    /// Adds one parameter to the controller. Without a type nothing is added, so conditions that
    /// name the parameter are then reported as well.
    /// </summary>
    private static void ReadParameter(YamlContent yc, YamlNode node, AnimatorController controller)
    {
        if (yc.Mapping(node, "a parameter") is not { } map) return;
        yc.CheckKeys(map, "a parameter", "name", "type", "default");
        string? name = yc.Text(map, "name", true, "a parameter");
        if (yc.Get(map, "type") is not { } typeNode) { yc.Error(map, "a parameter needs 'type' (Float, Int, Bool or Trigger)"); return; }
        var type = yc.Choice(typeNode, "parameter type", AnimatorControllerParameterType.Float);
        if (string.IsNullOrEmpty(name)) return;
        // AddParameter would point the name at the newer entry and keep both in the list, so a
        // repeated name is stopped here and the first declaration stands.
        if (controller.IndexOfParameter(name) >= 0) { yc.Error(map, $"a parameter named '{name}' is already declared"); return; }
        var p = controller.AddParameter(name, type);
        // Without a default the parameter keeps 0 or false. It is already added at this point, so
        // a trigger with a refused default still exists for conditions to use.
        if (yc.Get(map, "default") is not { } d) return;
        switch (type)
        {
            case AnimatorControllerParameterType.Float: p.DefaultFloat = yc.Number(d, "default", 0f); break;
            case AnimatorControllerParameterType.Int: p.DefaultInt = yc.Integer(d, "default"); break;
            case AnimatorControllerParameterType.Bool: p.DefaultBool = yc.Flag(map, "default", false); break;
            default: yc.Error(d, "a trigger has no default (it starts clear)"); break;
        }
    }

    /// <summary>
    /// Adds one layer and fills it in three steps: states, default state, transitions. State names
    /// are looked up within this layer alone, so a transition cannot lead into another layer.
    /// </summary>
    private static void ReadLayer(YamlContent yc, YamlNode node, int index, AnimatorController controller)
    {
        if (yc.Mapping(node, "a layer") is not { } map) return;
        yc.CheckKeys(map, "a layer", "name", "defaultState", "states", "anyState");
        // The name is required from the second layer on. A later layer without one still goes on
        // under the fallback name, so its states and transitions are checked too.
        string? name = yc.Text(map, "name", index > 0, "a layer");
        var layer = controller.AddLayer(string.IsNullOrEmpty(name) ? "Base Layer" : name);

        var states = yc.Items(map, "states");
        if (states.Count == 0) yc.Error(map, $"layer '{layer.Name}' needs at least one state in 'states'");
        // States first, transitions after: a transition may lead to a state listed further down.
        var stateMaps = new List<(AnimatorState State, YamlMappingNode Map)>();
        foreach (var s in states)
        {
            if (yc.Mapping(s, "a state") is not { } sm) continue;
            // A refused state is left out of the list, so its transitions are not read, and
            // transitions leading to it are reported as naming an unknown state.
            if (ReadState(yc, sm, layer) is { } state) stateMaps.Add((state, sm));
        }
        // AddState has already made the first state the default, so an unknown name here leaves
        // that choice in place.
        if (yc.Text(map, "defaultState", false, "a layer") is { } defaultName)
        {
            var found = layer.States.FirstOrDefault(s => s.Name == defaultName);
            if (found is null) UnknownState(yc, yc.Get(map, "defaultState")!, defaultName, layer);
            else layer.DefaultState = found;
        }
        foreach (var (state, sm) in stateMaps)
        {
            foreach (var t in yc.Items(sm, "transitions"))
                if (ReadTransition(yc, t, layer, controller, anyState: false) is { } tr) Attach(state, tr);
        }
        foreach (var t in yc.Items(map, "anyState"))
            if (ReadTransition(yc, t, layer, controller, anyState: true) is { } tr) AttachAny(layer, tr);
    }

    /// <summary>
    /// Adds a state to the layer and returns it, or returns null, adding nothing, when the name is
    /// missing or taken. Transitions are left to ReadLayer, which runs them once all states exist.
    /// </summary>
    private static AnimatorState? ReadState(YamlContent yc, YamlMappingNode map, AnimatorControllerLayer layer)
    {
        yc.CheckKeys(map, "a state", "name", "clip", "speed", "hooks", "transitions");
        string? name = yc.Text(map, "name", true, "a state");
        if (string.IsNullOrEmpty(name)) return null;
        // Names must be unique in a layer because defaultState and 'to' take the first state whose
        // name matches; a second one could not be reached by name.
        if (layer.States.Any(s => s.Name == name)) { yc.Error(map, $"layer '{layer.Name}' already has a state named '{name}'"); return null; }

        AnimationClip? clip = null;
        // An empty path counts as no clip. A clip that fails to load is reported, but the state is
        // still added without motion, so transitions to it can be resolved.
        if (yc.Text(map, "clip", false, "a state") is { Length: > 0 } clipPath)
        {
            clip = yc.Request.World.Resources.Load<AnimationClip>(clipPath);
            if (clip is null) yc.Error(yc.Get(map, "clip")!, $"the clip '{clipPath}' of state '{name}' could not be loaded");
        }
        var state = layer.AddState(name, clip);
        state.Speed = yc.Number(map, "speed", 1f);
        foreach (var h in yc.Items(map, "hooks"))
        {
            // A hook entry that is not a plain scalar becomes an empty name and is left to
            // HookTypes.Resolve to judge.
            string hookName = (h as YamlScalarNode)?.Value ?? string.Empty;
            var type = HookTypes.Resolve(hookName, out string? error, out string? suggestion);
            if (type is null) yc.Error(h, error!, suggestion);
            else state.AddStateMachineBehaviour(type);
        }
        return state;
    }

    /// <summary>
    /// Reads a transition into a holder instead of adding it, so the same code serves a state's own
    /// list and the any-state list; the caller attaches the result. Returns null if the destination
    /// is missing or unknown.
    /// </summary>
    private static ParsedTransition? ReadTransition(YamlContent yc, YamlNode node, AnimatorControllerLayer layer, AnimatorController controller, bool anyState)
    {
        if (yc.Mapping(node, "a transition") is not { } map) return null;
        if (anyState) yc.CheckKeys(map, "a transition", "to", "when", "hasExitTime", "exitTime", "duration", "canTransitionToSelf");
        else yc.CheckKeys(map, "a transition", "to", "when", "hasExitTime", "exitTime", "duration");
        string? to = yc.Text(map, "to", true, "a transition");
        if (to is null) return null;
        var destination = layer.States.FirstOrDefault(s => s.Name == to);
        if (destination is null) { UnknownState(yc, yc.Get(map, "to")!, to, layer); return null; }

        // Giving an exitTime is enough to switch the exit time on: { to: land, exitTime: 1 }
        // yields HasExitTime true and ExitTime 1. With hasExitTime: true alone, ExitTime falls
        // back to 1, the end of the first round.
        var parsed = new ParsedTransition(destination)
        {
            HasExitTime = yc.Flag(map, "hasExitTime", yc.Get(map, "exitTime") is not null),
            ExitTime = yc.Number(map, "exitTime", 1f),
            Duration = yc.Number(map, "duration", 0f),
            CanTransitionToSelf = yc.Flag(map, "canTransitionToSelf", false),
        };
        foreach (var c in yc.Items(map, "when"))
            if (ReadCondition(yc, c, controller) is { } condition) parsed.Conditions.Add(condition);
        return parsed;
    }

    /// <summary>
    /// Accepts a mapping or an expression, then checks both the same way: the parameter must be
    /// declared and the mode must suit its type. Returns null after reporting an error.
    /// </summary>
    private static AnimatorCondition? ReadCondition(YamlContent yc, YamlNode node, AnimatorController controller)
    {
        AnimatorConditionMode mode;
        string parameter;
        float threshold = 0f;
        if (node is YamlMappingNode map)
        {
            yc.CheckKeys(map, "a condition", "parameter", "mode", "threshold");
            parameter = yc.Text(map, "parameter", true, "a condition") ?? string.Empty;
            if (yc.Get(map, "mode") is not { } modeNode) { yc.Error(map, "a condition needs 'mode'"); return null; }
            mode = yc.Choice(modeNode, "condition mode", AnimatorConditionMode.If);
            threshold = yc.Number(map, "threshold", 0f);
        }
        else if (node is YamlScalarNode tagged && !tagged.Tag.IsEmpty && string.IsNullOrEmpty(tagged.Value))
        {
            // YAML reads an unquoted !IsLock as a tag on an empty scalar, so the name sits in the
            // tag and the value is empty. This case must come before the general scalar branch,
            // which would match the empty value too.
            yc.Error(node, $"write \"{tagged.Tag.Value}\" in quotes: unquoted, a leading '!' makes a YAML tag, not a condition");
            return null;
        }
        else if (node is YamlScalarNode { Value: { } text })
        {
            if (!ParseExpression(text, out mode, out parameter, out threshold))
            {
                yc.Error(node, $"'{text}' is not a condition; write Name, !Name, Name > x, Name < x, Name == x or Name != x");
                return null;
            }
        }
        else
        {
            yc.Error(node, "expected a condition");
            return null;
        }

        int index = controller.IndexOfParameter(parameter);
        if (index < 0)
        {
            yc.Error(node, $"no parameter named '{parameter}'", ContentReadContext.Suggest(parameter, controller.Parameters.Select(p => p.Name)));
            return null;
        }
        var type = controller.Parameters[index].Type;
        bool boolean = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        bool test = mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
        // Bool and Trigger go with If and IfNot, Float and Int with the four comparisons. A bare
        // "Speed" on a Float gives boolean false and test true, so it is refused; so is "Burn > 1"
        // on a Trigger.
        if (boolean != test)
        {
            yc.Error(node, boolean
                ? $"'{parameter}' is a {type}: test it with If or IfNot (Name or !Name)"
                : $"'{parameter}' is a {type}: compare it with Greater, Less, Equals or NotEqual");
            return null;
        }
        return new AnimatorCondition(mode, threshold, parameter);
    }

    /// <summary>
    /// Splits text such as "Speed &gt; 0.1" at its operator: '&gt;' is found at index 6, giving
    /// "Speed", Greater and 0.1. Returns false when the name or number does not parse; the out
    /// values are then not meant for use.
    /// </summary>
    internal static bool ParseExpression(string text, out AnimatorConditionMode mode, out string parameter, out float threshold)
    {
        text = text.Trim();
        threshold = 0f;
        mode = AnimatorConditionMode.If;
        parameter = string.Empty;
        foreach (var (op, m) in new[] { ("==", AnimatorConditionMode.Equals), ("!=", AnimatorConditionMode.NotEqual), (">", AnimatorConditionMode.Greater), ("<", AnimatorConditionMode.Less) })
        {
            int at = text.IndexOf(op, StringComparison.Ordinal);
            // An operator at index 0 has no name before it and is passed over, so "> 5" ends up as
            // a bare name and fails IsName. "Speed >= 2" splits at '>' and fails because "= 2" is
            // not a number.
            if (at <= 0) continue;
            parameter = text[..at].Trim();
            mode = m;
            // The invariant culture keeps '.' as the decimal point whatever the machine's regional
            // settings are.
            return IsName(parameter) && float.TryParse(text[(at + op.Length)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out threshold);
        }
        if (text.StartsWith('!'))
        {
            parameter = text[1..].Trim();
            mode = AnimatorConditionMode.IfNot;
        }
        else parameter = text;
        return IsName(parameter);
    }

    /// <summary>
    /// Only letters, digits and underscores pass. ReadParameter does not apply this test, so a
    /// declared name with a space or dash can be tested only through the mapping form.
    /// </summary>
    private static bool IsName(string s) => s.Length > 0 && s.All(c => char.IsLetterOrDigit(c) || c == '_');

    private static void UnknownState(YamlContent yc, YamlNode at, string name, AnimatorControllerLayer layer) =>
        yc.Error(at, $"layer '{layer.Name}' has no state named '{name}'", ContentReadContext.Suggest(name, layer.States.Select(s => s.Name)));

    private static void Attach(AnimatorState from, ParsedTransition p) => p.CopyTo(from.AddTransition(p.Destination));

    private static void AttachAny(AnimatorControllerLayer layer, ParsedTransition p) => p.CopyTo(layer.AddAnyStateTransition(p.Destination));

    /// <summary>
    /// Holds a transition's values until the owner creates the real one, since
    /// AnimatorStateTransition takes its destination in the constructor and is made by
    /// AddTransition or AddAnyStateTransition.
    /// </summary>
    private sealed class ParsedTransition(AnimatorState destination)
    {
        public AnimatorState Destination { get; } = destination;
        public bool HasExitTime;
        public float ExitTime;
        public float Duration;
        public bool CanTransitionToSelf;
        public List<AnimatorCondition> Conditions { get; } = new();

        public void CopyTo(AnimatorStateTransition t)
        {
            t.HasExitTime = HasExitTime;
            t.ExitTime = ExitTime;
            t.Duration = Duration;
            t.CanTransitionToSelf = CanTransitionToSelf;
            // AddCondition makes new condition objects whose ParameterIndex stays -1 until the
            // controller's Prepare links them.
            foreach (var c in Conditions) t.AddCondition(c.Mode, c.Threshold, c.Parameter);
        }
    }
}
