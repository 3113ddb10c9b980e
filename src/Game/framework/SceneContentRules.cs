using Waketrail.Game.Puzzles;

namespace QV;

/// <summary>
/// The game's own checks of its scene files, run by validation after the engine's: every scene the framework
/// loads has its scene class, and every zone exit leads to a scene that exists and has one. Without them a scene
/// change fades to black and stays there.
/// </summary>
/// <remarks>
/// Scenes that need no scene class: boot scenes (they carry <see cref="QVMain"/>, or the older front end's
/// <see cref="Main"/>, and are started by the command line, never by a scene change), and the older front end's
/// game scenes, which its <see cref="Main"/> loads by name through the engine alone. Test fixtures live outside
/// the shipped content and are not checked here.
/// </remarks>
public sealed class SceneContentRules
{
    private const string LegacySceneField = "_sceneName";

    private readonly List<ContentScene> _scenes = new();

    /// <summary>Checks a content folder: the engine's checks of every file, then these, in file and line order. Empty when clean.</summary>
    public static IReadOnlyList<ContentDiagnostic> Validate(string contentRoot)
    {
        var rules = new SceneContentRules();
        var problems = ContentValidator.Validate(contentRoot, [typeof(QVMain).Assembly], rules.Collect);
        return ContentValidator.InFileOrder(problems.Concat(rules.Problems()));
    }

    /// <summary>Hands to validation: keeps each scene that read cleanly, for <see cref="Problems"/>.</summary>
    public void Collect(ContentScene scene) => _scenes.Add(scene);

    /// <summary>The problems found across the collected scenes, each with its file (and line for exits).</summary>
    public List<ContentDiagnostic> Problems()
    {
        var problems = new List<ContentDiagnostic>();
        var legacyScenes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in _scenes)
            foreach (var c in scene.Components)
                if (c.Type == typeof(Main) && c.Values.TryGetValue(LegacySceneField, out var v) && v is string name && name.Length > 0)
                    legacyScenes.Add(name);

        foreach (var scene in _scenes)
        {
            bool boot = scene.Components.Any(c => c.Type == typeof(QVMain) || c.Type == typeof(Main));
            if (!boot && !legacyScenes.Contains(scene.Name) && !HasSceneClass(scene.Name))
                problems.Add(new ContentDiagnostic(ContentSeverity.Error, scene.File, 0, 0,
                    $"the scene \"{scene.Name}\" has no scene class {QVMain.SceneNameSpace}{scene.Name} (a class deriving from QVScene, for a zone from SceneBase): entering it would fail"));

            foreach (var c in scene.Components)
            {
                if (c.Type != typeof(EndTrriger) && !c.Type.IsSubclassOf(typeof(EndTrriger))) continue;
                c.Values.TryGetValue(nameof(EndTrriger._nextSceneName), out var value);
                var next = value as string ?? string.Empty;
                if (next.Length == 0)
                    problems.Add(At(c, $"the exit on \"{c.ObjectName}\" names no next scene (_nextSceneName)"));
                else if (!scene.SceneExists(next))
                    problems.Add(At(c, $"the exit on \"{c.ObjectName}\" leads to \"{next}\", which is no scene of the content"));
                else if (!HasSceneClass(next))
                    problems.Add(At(c, $"the exit on \"{c.ObjectName}\" leads to \"{next}\", which has no scene class {QVMain.SceneNameSpace}{next}"));
            }
        }
        return problems;
    }

    private static ContentDiagnostic At(ContentComponent c, string message) =>
        new(ContentSeverity.Error, c.File, c.Line, c.Column, message);

    private static bool HasSceneClass(string sceneName) =>
        QVMain.FindSceneClass(sceneName) is { IsAbstract: false } type && typeof(QVScene).IsAssignableFrom(type);
}
