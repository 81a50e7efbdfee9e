// The players' performance overlay (F3 in the window host): frames per second, a graph of the last
// few seconds' frame times against the 60 and 30 fps lines, and the 3D draw calls and triangles
// of the last frame. Its text is rebuilt a few times a second, not every frame.
using Raylib_cs;

namespace Velmo.Platform.Hosts;

using RlColor = Raylib_cs.Color;

internal sealed class PerformanceOverlay
{
    public const double GraphSeconds = 4.0;
    private const int Width = 300, GraphHeight = 60, Pad = 8, FontSize = 16;
    private const double GraphMs = 50.0;

    private readonly double[] times = new double[FrameProfiler.HistoryLength];
    private string fpsLine = "", drawLine = "";
    private double sinceText = double.MaxValue;

    public bool Shown { get; set; }

    public void Draw(FrameProfiler profiler)
    {
        if (!Shown) return;
        sinceText += profiler.LastFrameMs;
        if (sinceText >= 250.0)
        {
            sinceText = 0;
            double fps = profiler.FramesPerSecond();
            fpsLine = $"{fps:0} fps  {(fps > 0 ? 1000.0 / fps : 0):0.0} ms";
            drawLine = $"{profiler.LastDraws} draws  {profiler.LastTriangles / 1000.0:0.0}k triangles";
        }

        // The right edge, a quarter down: the one corner of the driving HUD that holds nothing
        // (the minimap sits top left, coins and camera top right, pedals bottom right).
        int x = Math.Max(0, Raylib.GetScreenWidth() - Width - Pad), y = Raylib.GetScreenHeight() / 4;
        int height = Pad + FontSize * 2 + 6 + GraphHeight + Pad;
        Raylib.DrawRectangle(x, y, Width, height, new RlColor(0, 0, 0, 170));
        Raylib.DrawText(fpsLine, x + Pad, y + Pad, FontSize, new RlColor(255, 255, 255, 255));
        Raylib.DrawText(drawLine, x + Pad, y + Pad + FontSize + 2, FontSize, new RlColor(220, 220, 220, 255));

        int gx = x + Pad, gy = y + Pad + FontSize * 2 + 6, gw = Width - 2 * Pad;
        Raylib.DrawRectangle(gx, gy, gw, GraphHeight, new RlColor(40, 40, 40, 200));
        Guide(gx, gy, gw, 1000.0 / 60.0, new RlColor(90, 200, 90, 255));
        Guide(gx, gy, gw, 1000.0 / 30.0, new RlColor(220, 170, 60, 255));

        int n = profiler.RecentFrameTimes(GraphSeconds, times);
        for (int k = 0; k < n; k++)
        {
            // One bar per frame, oldest at the left; bars share a pixel when frames outnumber pixels.
            int bx = gx + (int)((long)k * gw / Math.Max(1, n));
            double ms = times[k];
            int h = (int)Math.Clamp(ms / GraphMs * GraphHeight, 1, GraphHeight);
            var colour = ms <= 1000.0 / 55.0 ? new RlColor(120, 230, 120, 255) : ms <= 1000.0 / 28.0 ? new RlColor(240, 200, 80, 255) : new RlColor(240, 90, 80, 255);
            Raylib.DrawRectangle(bx, gy + GraphHeight - h, Math.Max(1, gw / Math.Max(1, n)), h, colour);
        }
    }

    private static void Guide(int gx, int gy, int gw, double ms, RlColor colour)
    {
        int y = gy + GraphHeight - (int)(ms / GraphMs * GraphHeight);
        Raylib.DrawLine(gx, y, gx + gw, y, colour);
    }
}
