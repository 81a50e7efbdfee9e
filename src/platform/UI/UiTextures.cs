// Raylib textures for the pictures the UI and the immediate-mode GUI draw, from the renderer,
// which uploads each picture once and releases it with the scene.
using RL = Raylib_cs;

using Velmo.Platform.Rendering;

namespace Velmo.Platform.UI;

internal static class UiTextures
{
    /// <summary>The GPU texture of a picture; <paramref name="flipY"/> is set for render textures, which Raylib stores upside down.</summary>
    public static bool TryGet(Texture? texture, out RL.Texture2D native, out bool flipY)
    {
        flipY = texture is RenderTexture;
        return RenderService.TryGetNativeTexture(texture, out native) && native.Id != 0;
    }
}
