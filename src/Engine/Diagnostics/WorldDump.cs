using System.Reflection;
using System.Text.Json;
using Waketrail.Engine.Core;
using Waketrail.Engine.Scenes;

namespace Waketrail.Engine.Diagnostics;

/// <summary>
/// Writes the loaded scenes as JSON for tools: per scene its name and whether it is active; per object its
/// path, tag, layer, active flag and world position; per component its type, enabled flag and its public
/// fields of simple types. The shape is a contract: add members, never rename or remove them. JSON has no
/// NaN or infinity: a number that is not finite is written as null.
/// </summary>
public static class WorldDump
{
    public static void Write(World world, Stream output)
    {
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("frame", world.Time.FrameCount);
        Number(json, "gameTime", world.Time.GameTime);
        json.WriteStartArray("scenes");
        var scenes = new List<Scene>();
        world.Scenes.CollectScenes(scenes);
        foreach (var scene in scenes)
        {
            json.WriteStartObject();
            json.WriteString("name", scene.Name);
            json.WriteBoolean("active", scene == world.Scenes.ActiveScene);
            json.WriteStartArray("objects");
            foreach (var root in scene.RootList)
                WriteObject(json, root);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// Writes the dump to a file beside the target and then moves it over the target, so a failure never
    /// leaves a truncated dump; throws what the file system throws.
    /// </summary>
    public static void Write(World world, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + ".tmp";
        try
        {
            using (var file = File.Create(temp)) Write(world, file);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Writes the dump like <see cref="Write(World, string)"/>; false with the reason when it could not.</summary>
    public static bool TryWrite(World world, string path, out string? error)
    {
        error = null;
        try { Write(world, path); return true; }
        catch (Exception ex) when (IsFileProblem(ex)) { error = ex.Message; }
        return false;
    }

    /// <summary>True when a dump could be written at the path now (its folder is made and a file beside the target is opened and removed).</summary>
    public static bool CanWrite(string path, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) { error = "it is a folder"; return false; }
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var probe = $"{full}.{Environment.ProcessId}.probe";
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (IsFileProblem(ex)) { error = ex.Message; }
        return false;
    }

    private static bool IsFileProblem(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static void Number(Utf8JsonWriter json, string name, double value)
    {
        if (double.IsFinite(value)) json.WriteNumber(name, value);
        else json.WriteNull(name);
    }

    private static void Number(Utf8JsonWriter json, string name, float value)
    {
        if (float.IsFinite(value)) json.WriteNumber(name, value);
        else json.WriteNull(name);
    }

    private static void NumberValue(Utf8JsonWriter json, float value)
    {
        if (float.IsFinite(value)) json.WriteNumberValue(value);
        else json.WriteNullValue();
    }

    private static void WriteObject(Utf8JsonWriter json, GameObject go)
    {
        if (go.Destroyed) return;
        json.WriteStartObject();
        json.WriteString("path", go.Path);
        json.WriteString("tag", go.Tag);
        json.WriteNumber("layer", go.Layer);
        json.WriteBoolean("active", go.ActiveInHierarchy);
        json.WriteBoolean("activeSelf", go.ActiveSelf);
        var p = go.Transform.Position;
        json.WriteStartArray("position");
        NumberValue(json, p.X);
        NumberValue(json, p.Y);
        NumberValue(json, p.Z);
        json.WriteEndArray();
        json.WriteStartArray("components");
        foreach (var c in go.Components)
        {
            if (c.Destroyed) continue;
            json.WriteStartObject();
            json.WriteString("type", c.GetType().Name);
            json.WriteBoolean("enabled", c is not Behaviour b || b.Enabled);
            json.WriteStartObject("fields");
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                WriteField(json, f.Name, f.FieldType, f.GetValue(c));
            json.WriteEndObject();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
        foreach (var child in go.Transform.ChildList) WriteObject(json, child.GameObject);
    }

    private static void WriteField(Utf8JsonWriter json, string name, Type type, object? value)
    {
        switch (value)
        {
            case bool v: json.WriteBoolean(name, v); break;
            case string s: json.WriteString(name, s); break;
            case Enum e: json.WriteString(name, e.ToString()); break;
            case float f: Number(json, name, f); break;
            case double d: Number(json, name, d); break;
            case int or long or short or byte or uint or ushort or sbyte:
                json.WriteNumber(name, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case ulong u: json.WriteNumber(name, u); break;
            case null when type == typeof(string): json.WriteNull(name); break;
        }
    }
}
