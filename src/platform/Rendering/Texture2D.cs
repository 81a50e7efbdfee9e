// Textures drawn by code at start-up, and render targets for extra cameras.
namespace Velmo.Platform.Rendering;

public abstract class Texture
{
    public string name = "texture";
    public int width { get; protected set; }
    public int height { get; protected set; }
    /// <summary>Set by the renderer while the texture lives on the GPU.</summary>
    internal object? NativeHandle;
}

public sealed class Texture2D : Texture
{
    /// <summary>RGBA, 4 bytes a pixel, row 0 at the top.</summary>
    public readonly byte[] pixels;
    public bool repeat = true;
    public bool pointFilter;
    public int Version { get; private set; }

    public Texture2D(int width, int height)
    {
        this.width = width; this.height = height;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) SetPixel(x, y, c);
    }

    /// <summary>Call after changing pixels so the renderer uploads them again.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height) { this.width = width; this.height = height; }
}
