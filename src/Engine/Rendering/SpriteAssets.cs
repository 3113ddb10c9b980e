using System.Buffers;
using System.Globalization;
using System.Numerics;
using StbImageSharp;
using Waketrail.Engine.Content;
using Waketrail.Engine.Core;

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

    /// <summary>
    /// The texture of an image file read on the main thread: only its size now, its pixels when they are first
    /// wanted (the host's upload when it is first drawn). Much of what a scene holds is not drawn at once (the
    /// boot scene's menus and panels), and a headless run draws nothing, so those pixels are never decoded or held.
    /// </summary>
    public static Texture? ReadTexture(ResourceRequest request)
    {
        try
        {
            ImageInfo? info;
            using (var stream = request.Open()) info = ReadSize(stream);
            if (info is not { Width: > 0, Height: > 0 } size) throw new InvalidDataException("not a readable image (no image header)");
            return new Texture(size.Width, size.Height, request.ResourcePath, request.FilePath);
        }
        catch (InvalidDataException ex)
        {
            request.Context.Error(0, 0, $"expected an image, found a file that does not decode: {ex.Message}");
            return null;
        }
    }

    /// <summary>The texture of an image file, decoded on a worker; null when it cannot be read (the main thread then reports it).</summary>
    public static Texture? DecodeAhead(string file, string resourcePath)
    {
        try
        {
            var image = DecodeFile(file);
            return new Texture(image.Width, image.Height, image.Pixels, resourcePath, file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    }

    /// <summary>
    /// What a headless run reads ahead of an image: its size from its header, as nothing draws; the pixels are
    /// decoded from the file if something asks for them. Null when the header does not read (the main thread then
    /// reads the file and reports the problem).
    /// </summary>
    public static Texture? ReadSizeAhead(string file, string resourcePath)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return ReadSize(stream) is { Width: > 0, Height: > 0 } size ? new Texture(size.Width, size.Height, resourcePath, file) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    }

    /// <summary>Decodes the whole image file, for content checks; a body that does not decode is an error of the file.</summary>
    internal static void CheckPixels(string file, ContentReadContext context)
    {
        try { DecodeFile(file).Pixels.Dispose(); }
        catch (InvalidDataException ex) { context.Error(0, 0, $"expected an image, found a file whose pixels do not decode: {ex.Message}"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { context.Error(0, 0, $"cannot be read: {ex.Message}"); }
    }

    // A PNG's size stands in its first chunk; more than enough of the file for it.
    private const int HeadBytes = 4096;

    /// <summary>
    /// The image's size from the start of the file, read into memory first: a damaged header can send the image
    /// library's reader seeking anywhere, and a seek before the start of a file fails as a disk does (IOException).
    /// </summary>
    private static ImageInfo? ReadSize(Stream stream)
    {
        var head = ArrayPool<byte>.Shared.Rent(HeadBytes);
        try
        {
            int length = stream.ReadAtLeast(head.AsSpan(0, HeadBytes), HeadBytes, throwOnEndOfStream: false);
            var info = Info(head, 0, length);
            if (info is { } size) CheckSize(size, stream.Length);
            return info;
        }
        finally { ArrayPool<byte>.Shared.Return(head); }
    }

    private static ImageInfo? Info(byte[] bytes, int offset, int count)
    {
        try { return ImageInfo.FromStream(new MemoryStream(bytes, offset, count, writable: false)); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"not a readable image ({ex.Message})");
        }
    }

    /// <summary>The largest side of an image: what the graphics cards the game runs on all take as one texture.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// Refuses a size no texture can have, and a header asking for more pixels than its file can hold (deflate packs
    /// at most about 1,032 bytes into one; the fewest bytes an image's rows can take is a bit a pixel): a few bytes of
    /// a damaged file would otherwise have a gigabyte of pixels made for them when first drawn.
    /// </summary>
    private static void CheckSize(ImageInfo info, long fileLength)
    {
        if (info.Width > MaxSide || info.Height > MaxSide)
            throw new InvalidDataException($"{info.Width}x{info.Height} pixels is larger than a texture can be ({MaxSide} a side at most)");
        long leastBytes = ((long)info.Width + 7) / 8 * info.Height;
        if (leastBytes > 1032 * fileLength + 1024)
            throw new InvalidDataException($"its header asks for {info.Width}x{info.Height} pixels, more than the file's {fileLength} bytes can hold; the file is damaged");
    }

    /// <summary>
    /// Reads an image file into a pooled array and decodes it: neither the file's bytes nor its pixels are left to
    /// the collector (both are large objects for most of the game's images).
    /// </summary>
    private static (int Width, int Height, NativeBuffer<byte> Pixels) DecodeFile(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        long size = stream.Length;
        if (size > Array.MaxLength) throw new InvalidDataException($"not a readable image ({size} bytes)");
        var bytes = ArrayPool<byte>.Shared.Rent((int)size);
        try
        {
            stream.ReadExactly(bytes, 0, (int)size);
            return DecodeImage(bytes, (int)size);
        }
        finally { ArrayPool<byte>.Shared.Return(bytes); }
    }

    private static (int Width, int Height, NativeBuffer<byte> Pixels) DecodeImage(byte[] file, int length)
    {
        if (Info(file, 0, length) is not { Width: > 0, Height: > 0 } size) throw new InvalidDataException("not a readable image (no image header)");
        CheckSize(size, length);
        var bytes = file.AsMemory(0, length);
        if (PngRgbaDecoder.TryDecode(bytes, out int width, out int height, out var rgba)) return (width, height, rgba!);
        try
        {
            var image = ImageResult.FromMemory(file[..length], ColorComponents.RedGreenBlueAlpha);
            var pixels = new NativeBuffer<byte>(image.Data.Length);
            image.Data.CopyTo(pixels.Span);
            return (image.Width, image.Height, pixels);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"not a readable image ({ex.Message})");
        }
    }

    /// <summary>
    /// The pixels of a texture read from its file: when first wanted, or again after they went to the device
    /// (a second device wants them); a file gone, damaged or changed in size gives transparent pixels and a warning.
    /// </summary>
    internal static NativeBuffer<byte> DecodeAgain(string file, int width, int height, string name)
    {
        try
        {
            var image = DecodeFile(file);
            if (image.Width == width && image.Height == height) return image.Pixels;
            image.Pixels.Dispose();
            Logging.Log.Warning($"Texture \"{name}\": {file} is now {image.Width}x{image.Height}, not {width}x{height}; drawn transparent.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Logging.Log.Warning($"Texture \"{name}\": {file} cannot be read again ({ex.Message}); drawn transparent.");
        }
        return new NativeBuffer<byte>(width * height * 4);
    }

    public static Sprite? ReadSprite(ResourceRequest request)
    {
        string settingsFile = request.FilePath.EndsWith(".sprite", StringComparison.Ordinal)
            ? request.FilePath
            : Path.ChangeExtension(request.FilePath, ".sprite");
        // A problem of the settings is placed in the settings file, also when the image beside it was asked for.
        string shown = ContentReadContext.DisplayPath(request.World.Resources.ContentRoot, settingsFile);
        try { return ReadSprite(request, settingsFile); }
        catch (SpriteFileException ex)
        {
            request.Context.Add(new ContentDiagnostic(ContentSeverity.Error, ex.Line > 0 ? shown : request.Context.File, ex.Line, ex.Line > 0 ? 1 : 0, ex.Message));
            return null;
        }
    }

    private static Sprite? ReadSprite(ResourceRequest request, string settingsFile)
    {
        string texturePath = request.ResourcePath;
        Rect? region = null;
        int regionLine = 0;
        var pivot = new Vector2(0.5f, 0.5f);
        float ppu = Sprite.DefaultPixelsPerUnit;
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
                int at = i + 1;
                if (colon < 0) throw new SpriteFileException(at, "expected \"key: value\" (texture, rect, pivot or pixelsPerUnit)");
                string key = line[..colon].Trim();
                string value = line[(colon + 1)..].Trim();
                switch (key)
                {
                    case "texture": texturePath = value; break;
                    case "rect":
                        var r = Numbers(value, 4, at, "rect: x y width height");
                        region = new Rect(r[0], r[1], r[2], r[3]);
                        regionLine = at;
                        break;
                    case "pivot":
                        var p = Numbers(value, 2, at, "pivot: x y");
                        pivot = new Vector2(p[0], p[1]);
                        break;
                    case "pixelsPerUnit":
                        ppu = Numbers(value, 1, at, "pixelsPerUnit: number")[0];
                        if (ppu <= 0f) throw new SpriteFileException(at, "pixelsPerUnit must be positive");
                        break;
                    default:
                        throw new SpriteFileException(at, $"unknown key \"{key}\" (expected texture, rect, pivot or pixelsPerUnit)");
                }
            }
        }

        var texture = request.World.Resources.Load<Texture>(texturePath);
        if (texture is null) throw new SpriteFileException(0, $"expected a texture that loads at \"{texturePath}\", found none");
        var rect = region ?? new Rect(0, 0, texture.Width, texture.Height);
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new SpriteFileException(regionLine, $"rect {rect.X} {rect.Y} {rect.Width} {rect.Height} lies outside the {texture.Width}x{texture.Height} texture \"{texturePath}\"");
        return new Sprite(texture, rect, pivot, ppu, request.ResourcePath);
    }

    private sealed class SpriteFileException(int line, string message) : Exception(message)
    {
        public int Line { get; } = line;
    }

    private static float[] Numbers(string text, int count, int line, string expected)
    {
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var result = new float[count];
        if (parts.Length != count) throw new SpriteFileException(line, $"expected \"{expected}\"");
        for (int i = 0; i < count; i++)
            if (!ValueReader.TryNumber(parts[i], out result[i]))
                throw new SpriteFileException(line, $"\"{parts[i]}\" is not a finite number (expected \"{expected}\")");
        return result;
    }
}
