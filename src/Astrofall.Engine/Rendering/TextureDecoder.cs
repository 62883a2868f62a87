/*
 * Reads picture files through StbImageSharp, either whole as RGBA bytes or only their size; a
 * Texture built with a path but no pixels comes back to DecodeRgba on first use of Rgba.
 */
using StbImageSharp;

namespace Astrofall.Engine.Rendering;

/// <summary>PNG decoding on the CPU, so headless runs need no GPU.</summary>
public static class TextureDecoder
{
    public static Texture Load(string name, string path)
    {
        using var stream = Storage.SafeFile.OpenRead(path, Storage.FileKind.Picture);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        // Handing over the pixels here means Rgba never has to decode the file again.
        return new Texture(name, image.Width, image.Height, path, image.Data);
    }

    /// <summary>Only the width and height, read from the PNG header (cheap: no decoding).</summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        using var stream = Storage.SafeFile.OpenRead(path, Storage.FileKind.Picture);
        // ImageInfo gives null for an unrecognised header, turned here into an exception.
        var info = ImageInfo.FromStream(stream) ?? throw new InvalidDataException($"'{path}' is not a picture.");
        return (info.Width, info.Height);
    }

    internal static byte[] DecodeRgba(string path, int width, int height)
    {
        using var stream = Storage.SafeFile.OpenRead(path, Storage.FileKind.Picture);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        // Texture's size is fixed at construction, so the bytes must match it: 64 x 32 needs 8192.
        if (image.Width != width || image.Height != height)
            throw new InvalidDataException($"'{path}' changed size since it was loaded.");
        return image.Data;
    }
}
