using System.Reflection;
using Waketrail.Engine.Logging;

namespace Waketrail.Engine.Content;

/// <summary>
/// Checks all content under a content root: the project settings, every scene (Scenes/*.yaml), template
/// (Templates/**/*.yaml), data asset (*.asset.yaml) and every file another reader claims (sprites, audio,
/// controllers), and every asset a scene or template names. Reports every error with file and line.
/// </summary>
public static class ContentValidator
{
    /// <summary>
    /// Validates a content folder in a world of its own. <paramref name="assemblies"/> are searched for the
    /// component and data asset classes content names (the game's assembly), besides those already loaded.
    /// </summary>
    public static IReadOnlyList<string> Validate(string contentRoot, IEnumerable<Assembly>? assemblies = null) =>
        Validate(contentRoot, assemblies, null);

    /// <summary>
    /// Validates a content folder, and hands every scene that reads cleanly to <paramref name="sceneRule"/>, the
    /// game's own checks (which add their problems, with file and line, to the list they are given).
    /// </summary>
    public static IReadOnlyList<string> Validate(string contentRoot, IEnumerable<Assembly>? assemblies, Action<ContentScene, List<string>>? sceneRule)
    {
        foreach (var a in assemblies ?? []) ContentTypes.AddAssembly(a);
        var previous = World.TryGetCurrent();
        try
        {
            using var world = new World(new WorldOptions { ContentRoot = contentRoot, Headless = true });
            return Validate(world, sceneRule);
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>Validates the content root of a world, using the readers its subsystems registered. Empty when clean.</summary>
    public static IReadOnlyList<string> Validate(World world) => Validate(world, null);

    private static IReadOnlyList<string> Validate(World world, Action<ContentScene, List<string>>? sceneRule)
    {
        var root = world.Resources.ContentRoot;
        var errors = new List<string>();
        if (!Directory.Exists(root))
        {
            errors.Add($"{root}: the content folder does not exist");
            return errors;
        }
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        try
        {
            ProjectSettings.Load(root, out var settingErrors);
            errors.AddRange(settingErrors.Select(e => e.ToString()));
            _ = world.Resources.ProjectSettings; // names the layers for the files below
            var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => (Full: f, Rel: ContentDiagnostics.DisplayPath(root, f)))
                .OrderBy(f => f.Rel, StringComparer.Ordinal)
                .ToArray();
            foreach (var (full, rel) in files)
            {
                if (rel == ProjectSettings.FileName) continue;
                log.Clear();
                try { CheckFile(world, full, rel, log, errors, sceneRule); }
                catch (Exception ex)
                {
                    // One file must not stop the check of the others.
                    errors.Add($"{rel}: could not be checked because of a fault in the engine: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        finally
        {
            world.Log.RemoveSink(log);
        }
        return errors;
    }

    private static void CheckFile(World world, string full, string rel, MemoryLogSink log, List<string> errors, Action<ContentScene, List<string>>? sceneRule)
    {
        var diag = new ContentDiagnostics(rel);
        if (rel.EndsWith(DataAssetReader.Extension, StringComparison.Ordinal))
        {
            DataAssetReader.Read(world, full, typeof(DataAsset), diag);
            errors.AddRange(diag.Errors.Select(e => e.ToString()));
            return;
        }
        if (IsPlanFile(rel, Scenes.SceneManager.SceneFolder, allowDots: true) || IsPlanFile(rel, "Templates", allowDots: false))
        {
            var plan = rel.StartsWith("Scenes/", StringComparison.Ordinal)
                ? PlanReader.ReadScene(world, full, diag)
                : PlanReader.ReadTemplate(world, full, diag);
            errors.AddRange(diag.Errors.Select(e => e.ToString()));
            if (plan is not null) CheckAssets(world, plan, log, errors);
            if (plan is not null && sceneRule is not null && diag.Errors.Count == 0 && rel.StartsWith("Scenes/", StringComparison.Ordinal))
                sceneRule(SceneView(world, plan, rel), errors);
            return;
        }
        CheckOtherFile(world, rel, log, errors);
    }

    /// <summary>The scene as content rules see it: components with their constant values.</summary>
    private static ContentScene SceneView(World world, BuildPlan plan, string rel)
    {
        var components = new List<ContentComponent>();
        foreach (var node in plan.Nodes)
        {
            foreach (var c in node.Components)
            {
                var values = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var f in c.Fields)
                    if (f.Assignment.Value is ConstantPlan constant) values[f.Assignment.Member.Name] = constant.Value;
                components.Add(new ContentComponent(node.Name, c.Type, values, c.File, c.Line, c.Column));
            }
        }
        var name = Path.GetFileName(rel)[..^ContentReaders.TemplateExtension.Length];
        return new ContentScene(name, rel, components, world.Scenes.SceneExists);
    }

    /// <summary>A .yaml under the folder; template names have no inner suffix (X.controller.yaml belongs to another reader).</summary>
    private static bool IsPlanFile(string rel, string folder, bool allowDots)
    {
        if (!rel.StartsWith(folder + "/", StringComparison.Ordinal) || !rel.EndsWith(ContentReaders.TemplateExtension, StringComparison.Ordinal)) return false;
        var name = Path.GetFileName(rel)[..^ContentReaders.TemplateExtension.Length];
        return allowDots || !name.Contains('.');
    }

    private static void CheckAssets(World world, BuildPlan plan, MemoryLogSink log, List<string> errors)
    {
        foreach (var asset in plan.Assets)
        {
            log.Clear();
            if (world.Resources.Load(asset.Type, asset.Path) is not null) continue;
            var why = log.Entries.Count > 0 ? log.Entries[^1].Message : "it could not be read";
            errors.Add(new ContentError(asset.File, asset.Line, asset.Column, $"expected a {asset.Type.Name} that loads, found '{asset.Path}': {why}").ToString());
        }
    }

    /// <summary>Loads a file through the reader with the longest matching extension and reports what the load logged.</summary>
    private static void CheckOtherFile(World world, string rel, MemoryLogSink log, List<string> errors)
    {
        Type? type = null;
        string? ext = null;
        foreach (var (t, e) in world.Resources.ReaderExtensions())
        {
            if (t == typeof(Template) || t == typeof(DataAsset) || t == typeof(TextAsset) || t == typeof(byte[])) continue;
            if (!rel.EndsWith(e, StringComparison.Ordinal) || (ext is not null && e.Length <= ext.Length)) continue;
            type = t;
            ext = e;
        }
        if (type is null) return;
        var path = rel[..^ext!.Length];
        var asset = world.Resources.Load(type, path);
        foreach (var (level, message) in log.Entries)
        {
            if (level == LogLevel.Info) continue;
            errors.Add(message.Contains(rel, StringComparison.Ordinal) ? message : $"{rel}: {message}");
        }
        if (asset is null && log.Entries.Count == 0) errors.Add($"{rel}: expected a {type.Name} that loads, found a file that gives none");
    }
}
