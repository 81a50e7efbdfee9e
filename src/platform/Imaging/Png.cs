// PNG files as plain RGBA arrays, for screenshots and for tests that look at pixels.
// Raylib's image loader and writer do the encoding; no window is needed.
using Raylib_cs;

namespace Velmo.Platform.Imaging;

using RlImage = Raylib_cs.Image;

public static class Png
{
    /// <summary>Reads a PNG as RGBA, 4 bytes a pixel, row 0 at the top.</summary>
    public static unsafe (int width, int height, byte[] rgba) Read(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"No image at {path}", path);
        // Decoded as PNG whatever the file is called.
        var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        if (image.Data == null) throw new InvalidDataException($"{path} is not a readable image.");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return (image.Width, image.Height, rgba);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Writes RGBA pixels (row 0 at the top) as a PNG; the folder is created if needed.</summary>
    public static unsafe void Write(string path, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"{width}x{height} needs {width * height * 4} bytes, got {rgba.Length}.");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Raylib picks the format by extension, so write to a .png name and move it into place.
        string target = Path.GetFullPath(path);
        string temp = target.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? target : target + ".tmp.png";
        fixed (byte* p = rgba)
        {
            var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, temp)) throw new IOException($"Could not write {path}.");
        }
        if (temp != target) File.Move(temp, target, overwrite: true);
    }
}
