/*
 * Turns one YAML document into an AnimationClip. Read opens it, creates the clip from the
 * top-level keys, then passes each list item to ReadSprites, ReadTrack or ReadEvent, which add
 * their result to that clip. The YamlContent is shared by all of them and collects the errors: a
 * bad value is reported and then replaced by a fallback or its entry skipped, so reading goes on
 * and one pass can report several mistakes. ReadValue serves ReadTrack by checking a key's value
 * against the animated property.
 */
using System.Numerics;
using Waketrail.Engine.Content;
using Waketrail.Engine.Tweens;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Animation;

/// <summary>
/// Reads "*.anim.yaml":
/// <code>
/// name: title          # optional; the file name otherwise (override controllers match clips by it)
/// length: 2.5          # optional; the last key, frame or event otherwise
/// loop: false
/// frameRate: 12        # default rate of the sprite tracks
/// sprites:
///   - { path: "", frameRate: 8, frames: [Sprites/hero_0, Sprites/hero_1] }
/// tracks:
///   - property: position           # position | scale | rotation | color | alpha
///     path: Logo                   # optional: a descendant, names joined by '/'
///     keys:
///       - { time: 0, value: [0, -2] }
///       - { time: 1, value: [0, 0], ease: EaseOutQuad }   # how the value arrives here (default Linear)
/// events:
///   - { time: 2.4, function: AnimEvent, int: 1 }          # or float: / string: / no argument
/// </code>
/// </summary>
internal static class AnimationClipReader
{
    private static readonly string[] s_topKeys = ["name", "length", "loop", "frameRate", "sprites", "tracks", "events"];

    public static AnimationClip? Read(ResourceRequest request)
    {
        var yc = YamlContent.Open(request, out var root);
        // Without a root mapping there is nothing to read, but the result still leaves through
        // Finish, like the normal path.
        if (root is null) return yc.Finish<AnimationClip>(null);
        yc.CheckKeys(root, "an animation clip", s_topKeys);

        var clip = new AnimationClip(yc.Text(root, "name", false, "a clip") ?? FileName(request.ResourcePath))
        {
            ResourcePath = request.ResourcePath,
            Loop = yc.Flag(root, "loop", false),
        };
        float frameRate = yc.Number(root, "frameRate", 12f);
        // Replacing a bad rate here matters further down: ReadSprites falls back on this value and
        // relies on it being above 0.
        if (frameRate <= 0f) { yc.Error(yc.Get(root, "frameRate")!, "the frame rate must be above 0"); frameRate = 12f; }

        foreach (var item in yc.Items(root, "sprites")) ReadSprites(yc, item, frameRate, clip);
        foreach (var item in yc.Items(root, "tracks")) ReadTrack(yc, item, clip);
        foreach (var item in yc.Items(root, "events")) ReadEvent(yc, item, clip);

        // Length is assigned only when the key is present, because an unset clip works its length
        // out from its last key, frame or event. An explicit 0 is kept as 0; a negative number is
        // refused, since the clip treats a negative length as unset.
        if (yc.Get(root, "length") is { } lengthNode)
        {
            float length = yc.Number(lengthNode, "length", 0f);
            if (length < 0f) yc.Error(lengthNode, "the length cannot be negative");
            else clip.Length = length;
        }
        return yc.Finish(clip);
    }

    /// <summary>
    /// Takes what follows the last '/', so "Clips/title" gives "title"; a path without a slash
    /// comes back whole.
    /// </summary>
    internal static string FileName(string resourcePath)
    {
        int slash = resourcePath.LastIndexOf('/');
        return slash < 0 ? resourcePath : resourcePath[(slash + 1)..];
    }

    /// <summary>
    /// Adds the track even when frames were rejected. A rejected frame leaves no gap: with a, a bad
    /// entry and b, the track holds a at index 0 and b at index 1.
    /// </summary>
    private static void ReadSprites(YamlContent yc, YamlNode node, float defaultRate, AnimationClip clip)
    {
        if (yc.Mapping(node, "a sprite track") is not { } map) return;
        yc.CheckKeys(map, "a sprite track", "path", "frameRate", "frames");
        float rate = yc.Number(map, "frameRate", defaultRate);
        if (rate <= 0f) { yc.Error(map, "the frame rate must be above 0"); rate = defaultRate; }
        var frames = new List<string>();
        // Counts the entries written, good or bad, so a list whose frames were all rejected is not
        // also reported as empty.
        int named = 0;
        foreach (var f in yc.Items(map, "frames"))
        {
            named++;
            if (f is not YamlScalarNode { Value: { Length: > 0 } key }) { yc.Error(f, "expected a sprite reference for a frame"); continue; }
            // Frames are shown by loading the sprite of that resource path; one that is not there would leave the renderer blank.
            var lookup = yc.Request.World.Resources.Locate(typeof(Rendering.Sprite), key);
            if (lookup == ResourceLookup.Found) frames.Add(key);
            else yc.Error(f, $"expected a sprite for a frame, found '{key}', {PlanReader.Missing(lookup)}",
                ContentReadContext.Suggest(key, yc.Request.World.Resources.NearbyResources(typeof(Rendering.Sprite), key)));
        }
        if (named == 0) yc.Error(map, "a sprite track needs at least one frame in 'frames'");
        clip.AddSpriteTrack(new SpriteFrameTrack(yc.Text(map, "path", false, "a sprite track") ?? string.Empty, rate, frames));
    }

    /// <summary>
    /// Adds a track only if at least one key could be read. Keys are handed over in file order;
    /// they are not sorted here.
    /// </summary>
    private static void ReadTrack(YamlContent yc, YamlNode node, AnimationClip clip)
    {
        if (yc.Mapping(node, "a property track") is not { } map) return;
        yc.CheckKeys(map, "a property track", "property", "path", "keys");
        if (yc.Get(map, "property") is not { } propertyNode) { yc.Error(map, "a property track needs 'property'"); return; }
        var property = yc.Choice(propertyNode, "animated property", AnimatedProperty.Position);
        string path = yc.Text(map, "path", false, "a property track") ?? string.Empty;

        var keys = new List<Keyframe>();
        // Stays -1 until the first readable key fixes the count for the track: after [0, -2] sets
        // 2, a later [1, 0, 0] is reported and skipped.
        int dimensions = -1;
        foreach (var keyNode in yc.Items(map, "keys"))
        {
            if (yc.Mapping(keyNode, "a key") is not { } key) continue;
            yc.CheckKeys(key, "a key", "time", "value", "ease");
            float time = yc.Number(key, "time", 0f);
            // Only reports; reading continues so that mistakes in the same key's ease and value
            // show up too.
            if (time < 0f) yc.Error(key, "a key's time cannot be negative");
            var ease = yc.Choice(key, "ease", EaseType.Linear);
            if (yc.Get(key, "value") is not { } valueNode) { yc.Error(key, "a key needs 'value'"); continue; }
            if (!ReadValue(yc, valueNode, property, out var value, out int dims)) continue;
            if (dimensions < 0) dimensions = dims;
            else if (dims != dimensions) { yc.Error(valueNode, $"every key of a track has the same number of values ({dimensions})"); continue; }
            keys.Add(new Keyframe(time, value, ease));
        }
        if (keys.Count == 0) { yc.Error(map, "a property track needs at least one key in 'keys'"); return; }
        clip.AddTrack(new PropertyTrack(property, path, dimensions, keys));
    }

    /// <summary>
    /// Returns false once it has reported an error, and the caller then drops the key. On success
    /// dims says how many components of the vector count: a position of [0, -2] gives 2.
    /// </summary>
    private static bool ReadValue(YamlContent yc, YamlNode node, AnimatedProperty property, out Vector4 value, out int dims)
    {
        value = default;
        dims = 0;
        // A hex colour has to be quoted in the file, as a bare # starts a YAML comment. It counts
        // as 4 values even when written #RRGGBB, so a track cannot mix it with [r, g, b] keys.
        if (property == AnimatedProperty.Color && node is YamlScalarNode { Value: { } hex } && hex.StartsWith('#'))
        {
            if (!Core.Color.TryParseHex(hex, out var c)) { yc.Error(node, $"'{hex}' is not a colour; expected #RRGGBB or #RRGGBBAA"); return false; }
            value = c.ToVector4();
            dims = 4;
            return true;
        }
        Span<float> parts = stackalloc float[4];
        if (node is YamlSequenceNode seq)
        {
            // Must come before the loop, because parts has room for just four numbers.
            if (seq.Children.Count is < 1 or > 4) { yc.Error(node, "expected 1 to 4 numbers"); return false; }
            for (int i = 0; i < seq.Children.Count; i++) parts[i] = yc.Number(seq.Children[i], "value", 0f);
            dims = seq.Children.Count;
        }
        else
        {
            parts[0] = yc.Number(node, "value", 0f);
            dims = 1;
        }
        (int min, int max, string expected) = property switch
        {
            AnimatedProperty.Position or AnimatedProperty.Scale => (2, 3, "[x, y] or [x, y, z]"),
            AnimatedProperty.Color => (3, 4, "[r, g, b], [r, g, b, a] or \"#RRGGBBAA\""),
            _ => (1, 1, "one number"),
        };
        // A one-item list counts as one number, so a rotation accepts both 90 and [90], while a
        // colour of [1, 0] fails with 2 values where 3 or 4 are needed.
        if (dims < min || dims > max) { yc.Error(node, $"a {property.ToString().ToLowerInvariant()} key takes {expected}"); return false; }
        value = new Vector4(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }

    /// <summary>
    /// File order does not matter for events, since AddEvent inserts by time; events at equal times
    /// keep the order they were read in.
    /// </summary>
    private static void ReadEvent(YamlContent yc, YamlNode node, AnimationClip clip)
    {
        if (yc.Mapping(node, "an event") is not { } map) return;
        yc.CheckKeys(map, "an event", "time", "function", "int", "float", "string");
        float time = yc.Number(map, "time", 0f);
        if (time < 0f) yc.Error(map, "an event's time cannot be negative");
        string? function = yc.Text(map, "function", true, "an event");
        object? argument = null;
        // Counts the argument keys present. With more than one, the error is reported and the last
        // one read wins, in the order int, float, string.
        int given = 0;
        if (yc.Get(map, "int") is { } i) { argument = yc.Integer(i, "int"); given++; }
        if (yc.Get(map, "float") is { } f) { argument = yc.Number(f, "float", 0f); given++; }
        if (yc.Get(map, "string") is { } s) { argument = (s as YamlScalarNode)?.Value ?? string.Empty; given++; }
        if (given > 1) yc.Error(map, "an event takes one argument at most (int, float or string)");
        // An event without a function name is dropped only here, after its time and argument have
        // been checked.
        if (string.IsNullOrEmpty(function)) return;
        clip.AddEvent(new AnimationEvent(time, function, argument));
    }
}
