using System.Reflection;

namespace Waketrail.Engine.Content;

/// <summary>
/// Checks all content under a content root through the readers the game itself uses: the project settings, every
/// scene (Scenes/*.yaml), template (Templates/**/*.yaml), data asset (*.asset.yaml), every file another reader
/// claims (sprites, audio, animation, the mixer), every file a game <see cref="IContentFileReader"/> claims (the
/// sound database, CSV tables), and every asset a scene or template names. Each problem is reported once, with
/// its file relative to the content root, in file and line order.
/// </summary>
public static class ContentValidator
{
    /// <summary>
    /// Validates a content folder in a world of its own. <paramref name="assemblies"/> are searched for the
    /// component and data asset classes and the file readers content needs (the game's assembly), besides those already loaded.
    /// </summary>
    public static IReadOnlyList<ContentDiagnostic> Validate(string contentRoot, IEnumerable<Assembly>? assemblies = null) =>
        Validate(contentRoot, assemblies, null);

    /// <summary>
    /// Validates a content folder, and hands every scene that reads cleanly to <paramref name="sceneRule"/>, so the
    /// game can run its own checks across the scenes afterwards (they report with file and line like these).
    /// </summary>
    public static IReadOnlyList<ContentDiagnostic> Validate(string contentRoot, IEnumerable<Assembly>? assemblies, Action<ContentScene>? sceneRule)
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
    public static IReadOnlyList<ContentDiagnostic> Validate(World world) => Validate(world, null);

    private static IReadOnlyList<ContentDiagnostic> Validate(World world, Action<ContentScene>? sceneRule)
    {
        var root = world.Resources.ContentRoot;
        var found = new List<ContentDiagnostic>();
        if (!Directory.Exists(root))
        {
            found.Add(new ContentDiagnostic(ContentSeverity.Error, root, 0, 0, "the content folder does not exist"));
            return found;
        }
        _ = world.Resources.ProjectSettings; // names the layers for the files below; its problems stay with the loader
        var fileReaders = ContentTypes.FileReaders();
        var files = ContentFiles(world.Resources, root)
            .Select(f => (Full: f, Rel: ContentReadContext.DisplayPath(root, f)))
            .OrderBy(f => f.Rel, StringComparer.Ordinal)
            .ToArray();
        foreach (var (full, rel) in files)
        {
            if (rel == ProjectSettings.FileName) continue;
            var context = new ContentReadContext(rel);
            try { CheckFile(world, full, rel, fileReaders, context, sceneRule); }
            catch (Exception ex)
            {
                // One file must not stop the check of the others.
                context.Error(0, 0, $"could not be checked because of a fault in the engine: {ex.GetType().Name}: {ex.Message}");
            }
            found.AddRange(context.Diagnostics);
        }
        // Files read through the loader (also those another file named) keep their problems there.
        foreach (var list in world.Resources.AllDiagnostics) found.AddRange(list);
        return InFileOrder(found);
    }

    /// <summary>Each problem once, by file (ordinal), line and column: the order validate prints them in.</summary>
    public static IReadOnlyList<ContentDiagnostic> InFileOrder(IEnumerable<ContentDiagnostic> diagnostics) => diagnostics.Distinct()
        .OrderBy(d => d.File, StringComparer.Ordinal).ThenBy(d => d.Line).ThenBy(d => d.Column)
        .ToArray();

    /// <summary>
    /// Every file under the root. A link is listed as itself (so one that leads out is reported) and a linked folder is
    /// not walked: what it leads to inside the root is walked where it lies, and a link loop ends nowhere.
    /// </summary>
    private static List<string> ContentFiles(ResourceLoader loader, string root)
    {
        var files = new List<string>();
        var folders = new Stack<string>();
        folders.Push(root);
        while (folders.Count > 0)
        {
            var folder = folders.Pop();
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
            {
                var info = new FileInfo(entry);
                bool isLink = info.LinkTarget is not null;
                if (isLink && !loader.StaysInside(entry)) files.Add(entry);
                else if (Directory.Exists(entry)) { if (!isLink) folders.Push(entry); }
                else files.Add(entry);
            }
        }
        return files;
    }

    /// <summary>True when any of the problems is an error (warnings alone keep the content valid).</summary>
    public static bool HasErrors(IEnumerable<ContentDiagnostic> diagnostics) => diagnostics.Any(d => d.IsError);

    private static void CheckFile(World world, string full, string rel, IReadOnlyList<IContentFileReader> fileReaders, ContentReadContext context, Action<ContentScene>? sceneRule)
    {
        if (!world.Resources.StaysInside(full))
        {
            context.Error(0, 0, "is a link that leads outside the content root (or nowhere); the game refuses it");
            return;
        }
        var loader = world.Resources;
        if (rel.EndsWith(DataAssetReader.Extension, StringComparison.Ordinal))
        {
            loader.Load(typeof(DataAsset), rel[..^DataAssetReader.Extension.Length]);
            return;
        }
        if (IsPlanFile(rel, Scenes.SceneManager.SceneFolder, allowDots: true))
        {
            var plan = PlanReader.ReadScene(world, full, context);
            if (plan is null) return;
            CheckAssets(world, plan, context);
            if (sceneRule is not null && !context.HasErrors) sceneRule(SceneView(world, plan, rel));
            return;
        }
        if (IsPlanFile(rel, "Templates", allowDots: false))
        {
            if (loader.Load<Template>(rel[..^ContentReaders.TemplateExtension.Length]) is { } template)
                CheckAssets(world, template.Plan, context);
            return;
        }
        foreach (var reader in fileReaders)
        {
            if (!reader.Reads(rel)) continue;
            reader.Check(world, Path.ChangeExtension(rel, null), context);
            return;
        }
        CheckOtherFile(world, rel);
        // The game reads an image's size at load and its pixels when first drawn, so a body damaged after a sound
        // header would only show as a warning in play; here the whole file is decoded.
        if (rel.EndsWith(".png", StringComparison.Ordinal) && loader.Load<Rendering.Texture>(rel[..^4]) is not null)
            Rendering.SpriteAssets.CheckPixels(full, context);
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

    /// <summary>Loads every asset the plan names; one that gives nothing is an error where it is named.</summary>
    private static void CheckAssets(World world, BuildPlan plan, ContentReadContext context)
    {
        var loader = world.Resources;
        foreach (var asset in plan.Assets)
        {
            var lookup = loader.Load(asset.Type, asset.Path, out var loaded);
            if (loaded is not null) continue;
            var problems = loader.GetDiagnostics(asset.Path);
            var why = lookup != ResourceLookup.Found ? PlanReader.Missing(lookup)
                : problems.Count == 0 ? "which gives none"
                : $"which has {problems.Count} problem(s), first {problems[0]}";
            context.Add(new ContentDiagnostic(ContentSeverity.Error, asset.File, asset.Line, asset.Column,
                $"expected {(asset.Type.Name[0] is 'A' or 'E' or 'I' or 'O' or 'U' ? "an" : "a")} {asset.Type.Name} that loads, found '{asset.Path}', {why}"));
        }
    }

    /// <summary>Loads a file through the reader with the longest matching extension; the loader keeps what it found.</summary>
    private static void CheckOtherFile(World world, string rel)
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
        world.Resources.Load(type, rel[..^ext!.Length]);
    }
}
