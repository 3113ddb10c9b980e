using System.Globalization;
using System.Numerics;
using StbImageSharp;
using Waketrail.Engine.Content;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// Reads textures from PNG files and sprites from PNG files or ".sprite" files.
/// "Sprites/player" with only "player.png" is the whole image, pivot centre, 100 pixels a unit.
/// A "player.sprite" beside or instead of it sets any of these lines (all optional):
/// <c>texture: Sprites/sheet</c> (default: the same path), <c>rect: x y width height</c> (texture pixels,
/// origin top-left; default: the whole texture), <c>pivot: x y</c> (normalised, y up; default 0.5 0.5),
/// <c>pixelsPerUnit: 100</c>. So one sheet can serve many sprite files.
/// </summary>
internal static class SpriteAssets
{
    public static readonly string[] TextureExtensions = { ".png" };
    public static readonly string[] SpriteExtensions = { ".sprite", ".png" };

    public static Texture ReadTexture(ResourceRequest request)
    {
        var bytes = request.ReadBytes();
        return Decode(bytes, request.ResourcePath);
    }

    /// <summary>The texture of an image file, decoded on a worker; null when it cannot be read (the main thread then reports it).</summary>
    public static Texture? DecodeAhead(string file, string resourcePath)
    {
        try { return Decode(File.ReadAllBytes(file), resourcePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    }

    /// <summary>Decodes PNG (or another format stb_image reads) to straight RGBA.</summary>
    public static Texture Decode(byte[] bytes, string name)
    {
        ImageResult image;
        try { image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"not a readable image ({ex.Message})");
        }
        return new Texture(image.Width, image.Height, image.Data, name);
    }

    public static Sprite? ReadSprite(ResourceRequest request)
    {
        string texturePath = request.ResourcePath;
        Rect? region = null;
        var pivot = new Vector2(0.5f, 0.5f);
        float ppu = Sprite.DefaultPixelsPerUnit;

        string settingsFile = request.FilePath.EndsWith(".sprite", StringComparison.Ordinal)
            ? request.FilePath
            : Path.ChangeExtension(request.FilePath, ".sprite");
        if (File.Exists(settingsFile))
        {
            var lines = File.ReadAllLines(settingsFile);
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i];
                int hash = line.IndexOf('#');
                if (hash >= 0) line = line[..hash];
                if (string.IsNullOrWhiteSpace(line)) continue;
                int colon = line.IndexOf(':');
                string where = $"{Path.GetFileName(settingsFile)}:{i + 1}";
                if (colon < 0) throw new InvalidDataException($"{where}: expected \"key: value\" (texture, rect, pivot or pixelsPerUnit)");
                string key = line[..colon].Trim();
                string value = line[(colon + 1)..].Trim();
                switch (key)
                {
                    case "texture": texturePath = value; break;
                    case "rect":
                        var r = Numbers(value, 4, where, "rect: x y width height");
                        region = new Rect(r[0], r[1], r[2], r[3]);
                        break;
                    case "pivot":
                        var p = Numbers(value, 2, where, "pivot: x y");
                        pivot = new Vector2(p[0], p[1]);
                        break;
                    case "pixelsPerUnit":
                        ppu = Numbers(value, 1, where, "pixelsPerUnit: number")[0];
                        if (ppu <= 0f) throw new InvalidDataException($"{where}: pixelsPerUnit must be positive");
                        break;
                    default:
                        throw new InvalidDataException($"{where}: unknown key \"{key}\" (expected texture, rect, pivot or pixelsPerUnit)");
                }
            }
        }

        var texture = request.World.Resources.Load<Texture>(texturePath);
        if (texture is null) return null;
        var rect = region ?? new Rect(0, 0, texture.Width, texture.Height);
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new InvalidDataException($"rect {rect.X} {rect.Y} {rect.Width} {rect.Height} lies outside the {texture.Width}x{texture.Height} texture \"{texturePath}\"");
        return new Sprite(texture, rect, pivot, ppu, request.ResourcePath);
    }

    private static float[] Numbers(string text, int count, string where, string expected)
    {
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var result = new float[count];
        if (parts.Length != count) throw new InvalidDataException($"{where}: expected \"{expected}\"");
        for (int i = 0; i < count; i++)
            if (!ValueReader.TryNumber(parts[i], out result[i]))
                throw new InvalidDataException($"{where}: \"{parts[i]}\" is not a number (expected \"{expected}\")");
        return result;
    }
}
