// Whether a Raylib window is open in this process. The headless host never opens one, so the UI
// lays out and routes input there but draws nothing.
namespace Velmo.Platform.UI;

internal static class NativeWindow
{
    private static bool unavailable;

    public static bool IsReady
    {
        get
        {
            if (unavailable) return false;
            try { return Raylib_cs.Raylib.IsWindowReady(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                // No native library at all (a bare test machine): nothing can be drawn, so stop asking.
                unavailable = true;
                return false;
            }
        }
    }

    public static Raylib_cs.Color ToNative(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static Raylib_cs.Color ToNative(Color c, float alpha) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alpha));

    public static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
