// TEMPORARY experiment (not to commit).
using System.Numerics;
using RL = Raylib_cs;
using Velmo.Platform.Rendering;

namespace Velmo.Platform.UI;

/// <summary>
/// Times whole-picture quads against PictureCoverage's cropped ones for two textures, with an empty
/// action as the baseline for the loop's own cost. Run draws 40 copies a frame for 20 frames per
/// way, and prints the median wall and CPU time per copy. It opens and closes its own Raylib
/// frames, so it needs an open window and must not be called between another BeginDrawing and
/// EndDrawing.
/// </summary>
internal static class HudDrawProbe
{
    public static void Run(Texture2D wheel, Texture2D pedal)
    {
        UiTextures.TryGet(wheel, out var w, out _);
        UiTextures.TryGet(pedal, out var p, out _);
        var ways = new (string, Action)[]
        {
            ("wheel whole", () => Quad(w, 230, 230, 10f)),
            ("wheel cells", () => PictureCoverage.Of(wheel).Draw(w, new RL.Rectangle(0, 0, 230, 230), 10f, RL.Color.White)),
            ("pedal whole", () => Quad(p, 124, 206, 0f)),
            ("pedal box", () => PictureCoverage.Of(pedal).Draw(p, new RL.Rectangle(0, 0, 124, 206), 0f, RL.Color.White)),
            ("nothing", () => { }),
        };
        for (int pass = 0; pass < 3; pass++)
            foreach (var (name, draw) in ways)
            {
                var ms = new List<double>(); var cpu = new List<double>();
                for (int f = 0; f < 20; f++)
                {
                    RL.Raylib.BeginDrawing();
                    RL.Raylib.ClearBackground(RL.Color.DarkGray);
                    // Sends what is already queued before the clocks are read, so it is not
                    // charged to the copies.
                    RL.Rlgl.DrawRenderBatchActive();
                    GlCounters.Finish();
                    double c0 = Cpu();
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    for (int k = 0; k < 40; k++)
                    {
                        RL.Rlgl.PushMatrix();
                        // Eight copies to a row: k = 9 lands at x = 170, y = 150.
                        RL.Rlgl.Translatef(40 + (k % 8) * 130, 40 + (k / 8) * 110, 0);
                        draw();
                        RL.Rlgl.PopMatrix();
                    }
                    // Raylib batches quads; without this flush, copies still queued would be drawn
                    // in EndDrawing, after the timing.
                    RL.Rlgl.DrawRenderBatchActive();
                    GlCounters.Finish();
                    ms.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    cpu.Add(Cpu() - c0);
                    RL.Raylib.EndDrawing();
                }
                ms.Sort(); cpu.Sort();
                // Pass 0 only warms up and is not printed. Milliseconds per 40 copies become
                // microseconds per copy: 8 ms gives 200 us.
                if (pass > 0) Console.WriteLine($"  {name}: {ms[ms.Count / 2] / 40 * 1000:F0} us each, cpu {cpu[cpu.Count / 2] / 40 * 1000:F0} us");
            }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
    private struct TimeSpec { public long Seconds, Nanoseconds; }
    private static double Cpu() { ClockGetTime(2, out var t); return t.Seconds * 1e3 + t.Nanoseconds / 1e6; }

    private static void Quad(RL.Texture2D t, float sw, float sh, float rot)
    {
        // Position and origin are both the half size, so the quad turns about its centre and,
        // unturned, covers (0, 0) to (sw, sh), as the cropped draws do.
        RL.Raylib.DrawTexturePro(t, new RL.Rectangle(0, 0, t.Width, t.Height), new RL.Rectangle(sw / 2, sh / 2, sw, sh), new Vector2(sw / 2, sh / 2), rot, RL.Color.White);
    }
}
