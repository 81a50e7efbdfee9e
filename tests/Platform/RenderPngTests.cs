// PNG files in and out as RGBA, for screenshots and pixel tests.
using Velmo.Platform.Imaging;

namespace Velmo.Tests.Platform;

/// <summary>
/// Each test case runs against its own temporary folder, so written files can be counted and a
/// missing file is known to be missing.
/// </summary>
public class RenderPngTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmo-png-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Each channel follows a different rule, so swapped channels, swapped axes or a lost alpha
    /// would break the comparison. Pixel (2, 1), for example, is 74, 53, 3, 253.
    /// </summary>
    private static byte[] Pattern(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(x * 37); rgba[i + 1] = (byte)(y * 53); rgba[i + 2] = (byte)(x ^ y); rgba[i + 3] = (byte)(255 - x);
            }
        return rgba;
    }

    [Theory]
    [InlineData("shot.png")]
    [InlineData("nested/folder/shot.png")]
    [InlineData("no-extension")]
    public void Written_pixels_read_back_the_same(string name)
    {
        string path = Path.Combine(dir, name);
        var rgba = Pattern(7, 5);
        Png.Write(path, 7, 5, rgba);
        // 0x89 is the first byte of the PNG signature, so the format may not depend on the file
        // name having an extension.
        Assert.Equal(0x89, File.ReadAllBytes(path)[0]);
        var (w, h, back) = Png.Read(path);
        Assert.Equal((7, 5), (w, h));
        Assert.Equal(rgba, back);
        // Exactly one file may remain in the target folder, so a helper file left beside the
        // picture would fail here.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void Bad_input_is_refused_plainly()
    {
        Assert.Throws<FileNotFoundException>(() => Png.Read(Path.Combine(dir, "missing.png")));
        string junk = Path.Combine(dir, "junk.png");
        File.WriteAllText(junk, "not a picture");
        Assert.Throws<InvalidDataException>(() => Png.Read(junk));
        // A 4 by 4 picture needs 64 bytes. The refusal must also leave no file behind, which the
        // next line checks.
        Assert.Throws<ArgumentException>(() => Png.Write(Path.Combine(dir, "short.png"), 4, 4, new byte[10]));
        Assert.False(File.Exists(Path.Combine(dir, "short.png")));
    }
}
