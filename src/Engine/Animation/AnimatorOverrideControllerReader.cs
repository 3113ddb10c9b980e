/*
 * Builds an AnimatorOverrideController from a YAML document by loading the controller underneath
 * and then a replacement clip for each listed original. The controller has to come first, because
 * the override keys are checked against its clip names. Mistakes are reported through YamlContent,
 * and a bad entry is skipped without stopping the others.
 */
using Waketrail.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Animation;

/// <summary>
/// Reads "*.overrideController.yaml":
/// <code>
/// name: hero_controller              # optional; the file name otherwise
/// controller: Animations/Character   # the controller underneath (a controller or another override)
/// overrides:                         # original clip name: replacement clip's resource path (~ keeps the original)
///   idle: Animations/Hero/idle
///   run: Animations/Hero/run
/// </code>
/// </summary>
internal static class AnimatorOverrideControllerReader
{
    public static AnimatorOverrideController? Read(ResourceRequest request)
    {
        var yc = YamlContent.Open(request, out var root);
        if (root is null) return yc.Finish<AnimatorOverrideController>(null);
        yc.CheckKeys(root, "an override controller", "name", "controller", "overrides");
        string? basePath = yc.Text(root, "controller", true, "an override controller");
        RuntimeAnimatorController? underneath = null;
        if (basePath is not null)
        {
            underneath = request.World.Resources.Load<RuntimeAnimatorController>(basePath);
            if (underneath is null) yc.Error(yc.Get(root, "controller")!, $"the controller '{basePath}' could not be loaded");
        }
        // The constructor derives a name from the controller underneath; the initializer replaces
        // it with the one in the content or the file name.
        var result = new AnimatorOverrideController(underneath)
        {
            Name = yc.Text(root, "name", false, "an override controller") ?? AnimationClipReader.FileName(request.ResourcePath),
            ResourcePath = request.ResourcePath,
        };

        if (yc.Get(root, "overrides") is { } overridesNode && !YamlContent.IsNull(overridesNode))
        {
            // Without a controller underneath there are no clip names to check against, so the
            // entries are not examined.
            if (yc.Mapping(overridesNode, "'overrides'") is { } overrides && underneath is not null)
            {
                // When the controller underneath is itself an override, AnimationClips still lists
                // the base controller's clips, so keys name those originals and not their
                // replacements.
                var names = underneath.AnimationClips.Select(c => c.Name).ToArray();
                foreach (var (keyNode, valueNode) in overrides.Children)
                {
                    string original = (keyNode as YamlScalarNode)?.Value ?? string.Empty;
                    if (Array.IndexOf(names, original) < 0)
                    {
                        yc.Error(keyNode, $"the controller underneath has no clip named '{original}'", ContentReadContext.Suggest(original, names));
                        continue;
                    }
                    // A null value adds no entry here, so the clip resolves as the controller
                    // underneath decides, which may be a replacement of its own.
                    if (YamlContent.IsNull(valueNode)) continue;
                    string clipPath = (valueNode as YamlScalarNode)?.Value ?? string.Empty;
                    var clip = request.World.Resources.Load<AnimationClip>(clipPath);
                    if (clip is null) yc.Error(valueNode, $"the clip '{clipPath}' could not be loaded");
                    else result[original] = clip;
                }
            }
        }
        return yc.Finish(result);
    }
}
