// Screen size in pixels (the window's, or the headless host's chosen size) and the
// reference layout of the user interface.
namespace Velmo.Platform;

public static class Screen
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public static int width { get; internal set; } = ReferenceWidth;
    public static int height { get; internal set; } = ReferenceHeight;

    /// <summary>Sets the size for hosts that have no window (tests of layout on other screens).</summary>
    public static void SetHeadlessSize(int w, int h) { width = w; height = h; }

    internal static void SetSize(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }

    /// <summary>Uniform scale from the 1280x720 reference to the screen, letterboxed.</summary>
    public static float UiScale => Math.Min(width / (float)ReferenceWidth, height / (float)ReferenceHeight);

    /// <summary>Where the scaled reference rectangle starts on the screen.</summary>
    public static System.Numerics.Vector2 UiOrigin =>
        new((width - ReferenceWidth * UiScale) / 2f, (height - ReferenceHeight * UiScale) / 2f);

    public static System.Numerics.Vector2 ReferenceToScreen(System.Numerics.Vector2 p) => UiOrigin + p * UiScale;

    public static System.Numerics.Vector2 ScreenToReference(System.Numerics.Vector2 p) => (p - UiOrigin) / UiScale;
}
