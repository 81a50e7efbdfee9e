// Raylib textures for the pictures the UI and the immediate-mode GUI draw.
// NOTE: a stopgap until the renderer hands out its own GPU textures; everything that uploads
// pictures for the UI lives in this one file so it can go when that lands. Render textures
// exist only on the renderer's side, so until then they are not drawn.
using RL = Raylib_cs;

namespace Velmo.Platform;

internal static class UiTextures
{
    private sealed class Entry
    {
        public RL.Texture2D Native;
        public int Version;
    }

    private static readonly Dictionary<Texture2D, Entry> Uploaded = new();

    /// <summary>The GPU texture of a picture; <paramref name="flipY"/> is set for render textures, which Raylib stores upside down.</summary>
    public static bool TryGet(Texture? texture, out RL.Texture2D native, out bool flipY)
    {
        flipY = false;
        native = default;
        if (texture is not Texture2D t || t.width <= 0 || t.height <= 0) return false;
        if (!Uploaded.TryGetValue(t, out var e))
        {
            e = new Entry { Native = Upload(t), Version = t.Version };
            Uploaded.Add(t, e);
        }
        else if (e.Version != t.Version)
        {
            RL.Raylib.UpdateTexture(e.Native, t.pixels);
            Configure(e.Native, t);
            e.Version = t.Version;
        }
        native = e.Native;
        return native.Id != 0;
    }

    private static unsafe RL.Texture2D Upload(Texture2D t)
    {
        RL.Texture2D native;
        fixed (byte* p = t.pixels)
        {
            var image = new RL.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            native = RL.Raylib.LoadTextureFromImage(image);
        }
        Configure(native, t);
        return native;
    }

    private static void Configure(RL.Texture2D native, Texture2D t)
    {
        RL.Raylib.SetTextureFilter(native, t.pointFilter ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(native, t.repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
    }

    /// <summary>Frees every upload; pictures still in use upload again on their next draw.</summary>
    public static void ReleaseAll(bool gpuAlive = true)
    {
        if (gpuAlive)
            foreach (var e in Uploaded.Values) RL.Raylib.UnloadTexture(e.Native);
        Uploaded.Clear();
    }
}
