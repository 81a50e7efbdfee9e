// The player's display choices. The window host applies them as they change (fullscreen, vsync)
// and the renderer reads them every frame (render scale, draw distance); the headless host only
// keeps them.
namespace Velmo.Platform.Rendering;

public enum DrawDistance { Near, Far }

public static class DisplaySettings
{
    public static bool Fullscreen;
    public static bool VSync = true;
    /// <summary>Share of the window's pixels the 3D view is drawn at, 0.5 to 1; the UI always draws at full size.</summary>
    public static float RenderScale = 1f;
    public static DrawDistance DrawDistance = DrawDistance.Far;

    /// <summary>How far the screen camera sees with the near draw distance, in world units.</summary>
    public const float NearDistance = 200f;

    public const float MinRenderScale = 0.5f;

    /// <summary>The far clip plane the screen camera draws with.</summary>
    public static float FarClip(float cameraFar) =>
        DrawDistance == DrawDistance.Near ? MathF.Min(cameraFar, NearDistance) : cameraFar;

    /// <summary>Fog for the screen camera: with the near distance it closes in before the clip plane, so nothing pops at its edge.</summary>
    public static (float Start, float End) Fog(float start, float end) =>
        DrawDistance == DrawDistance.Near ? (MathF.Min(start, NearDistance * 0.3f), MathF.Min(end, NearDistance * 0.95f)) : (start, end);

    /// <summary>Pixels of the 3D view along an edge of <paramref name="pixels"/> screen pixels.</summary>
    public static int Scaled(int pixels)
    {
        float s = float.IsNaN(RenderScale) ? 1f : Math.Clamp(RenderScale, MinRenderScale, 1f);
        return Math.Max(1, (int)MathF.Round(pixels * s));
    }
}
