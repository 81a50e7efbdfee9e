// The benchmark's look into where the main view's fragments come from: every draw of the screen
// camera's pass counted on its own (fragment-shader invocations and samples passing the depth
// test), summed under a label per material or object. Slow by design (it waits for the GL after
// every draw); never set while timing.
using System.Numerics;
using Raylib_cs;

namespace Velmo.Platform.Rendering;

using RlColor = Raylib_cs.Color;

internal sealed class DrawCostLog : IDisposable
{
    public sealed class Entry
    {
        public ulong Fragments, Samples;
        public long Draws, Triangles;
    }

    private readonly GlCounters counters = new();
    private ulong fragmentsBefore, samplesBefore;
    public readonly Dictionary<string, Entry> Entries = new();
    public int Frames;

    public bool Works => counters.Works;
    public bool CountsFragments => counters.CountsFragments;

    public void Begin()
    {
        fragmentsBefore = counters.Fragments;
        samplesBefore = counters.SamplesPassed;
        counters.Begin();
    }

    public void End(string label, int triangles)
    {
        counters.End();
        if (!Entries.TryGetValue(label, out var e)) Entries[label] = e = new Entry();
        e.Fragments += counters.Fragments - fragmentsBefore;
        e.Samples += counters.SamplesPassed - samplesBefore;
        e.Draws++;
        e.Triangles += triangles;
    }

    public void Clear()
    {
        Entries.Clear();
        Frames = 0;
        counters.Reset();
    }

    /// <summary>
    /// Whether the driver counts a fragment that its depth test throws away: the same far wall
    /// drawn behind a near one and in front of nothing, with each of the scene's shaders. Returns
    /// one line per shader: invocations of the hidden wall against the same wall in plain sight.
    /// </summary>
    public static IEnumerable<string> DepthOrderProbe(SceneShader opaque, SceneShader cutout)
    {
        const int side = 256;
        var target = Raylib.LoadRenderTexture(side, side);
        var wall = Raylib.GenMeshCube(1f, 1f, 1f);
        var material = Raylib.LoadMaterialDefault();
        var defaultShader = material.Shader;
        using var probe = new DrawCostLog();
        var lines = new List<string>();
        try
        {
            var camera = new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
            var near = Matrix4x4.Transpose(Matrix4x4.CreateScale(20f, 20f, 0.1f) * Matrix4x4.CreateTranslation(0, 0, -3f));
            var far = Matrix4x4.Transpose(Matrix4x4.CreateScale(60f, 60f, 0.1f) * Matrix4x4.CreateTranslation(0, 0, -10f));
            foreach (var (name, shader) in new[] { ("opaque scene shader", opaque.Native), ("see-through scene shader (discard)", cutout.Native), ("Raylib's default shader", defaultShader) })
            {
                material.Shader = shader;
                (ulong Fragments, ulong Samples) Draw(bool nearFirst)
                {
                    probe.Clear();
                    Raylib.BeginTextureMode(target);
                    Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
                    Raylib.BeginMode3D(camera);
                    if (nearFirst) { Raylib.DrawMesh(wall, material, near); Rlgl.DrawRenderBatchActive(); }
                    probe.Begin();
                    Raylib.DrawMesh(wall, material, far);
                    probe.End("far", 12);
                    if (!nearFirst) Raylib.DrawMesh(wall, material, near);
                    Raylib.EndMode3D();
                    Raylib.EndTextureMode();
                    var e = probe.Entries["far"];
                    return (e.Fragments, e.Samples);
                }
                // Once unmeasured: the first draw of a state compiles its rasteriser variant.
                Draw(true);
                var seen = Draw(false);
                var hidden = Draw(true);
                lines.Add($"{name}: far wall in plain sight {seen.Fragments} invocations ({seen.Samples} pass the depth test); hidden behind the near wall {hidden.Fragments} ({hidden.Samples} pass)");
            }
        }
        finally
        {
            Raylib.UnloadMesh(wall);
            unsafe { Raylib.MemFree(material.Maps); }
            Raylib.UnloadRenderTexture(target);
        }
        return lines;
    }

    public void Dispose() => counters.Dispose();
}
