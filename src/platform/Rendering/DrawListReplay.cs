// The honest baseline for the frame: the renderer's own draw list (every camera pass with its
// target, camera and clip planes, every mesh with its matrix and texture) recorded frame by frame,
// then drawn again in a bare Raylib loop with one simple per-vertex lit shader (in an instanced
// build for what the renderer draws instanced). No scene, no UI,
// no scripts: what the GL costs for the same meshes, matrices, cameras, draw calls and triangles.
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Velmo.Platform.Rendering;

using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

internal struct RecordedPass
{
    public bool ToTexture;
    public RenderTexture2D Target;
    public Camera3D Camera;
    public double Near, Far;
    public RlColor Clear;
    /// <summary>The screen's pass, cleared at the start of the frame, before the passes into textures.</summary>
    public bool ClearedFirst;
    public int FirstDraw, DrawCount;
}

internal struct RecordedDraw
{
    public GpuMesh Mesh;
    /// <summary>Raylib's layout (column vectors).</summary>
    public Matrix4x4 Transform;
    public RlTexture Texture;
    public RlColor Color;
    public bool SeeThrough;
    /// <summary>Drawn instanced: this many instances of <see cref="Source"/>, from <see cref="InstanceFirst"/> on.</summary>
    public int InstanceCount, InstanceFirst;
    public Mesh? Source;
    /// <summary>Drawn as index ranges only (the shown part of merged scenery): this many ints of first, count pairs from <see cref="RangeFirst"/> on.</summary>
    public int RangeFirst, RangeInts;
}

/// <summary>Frames of draws, recorded by the renderer while it is set as its recording.</summary>
public sealed class DrawListRecording
{
    internal RecordedPass[] Passes;
    internal RecordedDraw[] Draws;
    internal MeshInstancer.Instance[] Instances;
    internal int[] FrameFirstPass;
    internal int[] Ranges;
    internal int PassCount, DrawCount, FrameCount, InstanceCount, RangeCount;
    private int openPass = -1;

    public DrawListRecording(int frames = 600, int drawsPerFrame = 400)
    {
        FrameFirstPass = new int[frames + 1];
        Passes = new RecordedPass[frames * 3];
        Draws = new RecordedDraw[frames * drawsPerFrame];
        // Room for a crowded street, so that recording does not grow it in the middle of a drive.
        Instances = new MeshInstancer.Instance[frames * drawsPerFrame * 2];
        Ranges = new int[frames * drawsPerFrame * 4];
    }

    public int Frames => FrameCount;
    public int TotalDraws => DrawCount;

    public void Clear()
    {
        // Drops the meshes too, which may belong to a scene that is gone.
        Array.Clear(Draws, 0, DrawCount);
        PassCount = DrawCount = FrameCount = InstanceCount = RangeCount = 0;
        openPass = -1;
    }

    internal void BeginFrame()
    {
        if (FrameCount + 1 >= FrameFirstPass.Length) Array.Resize(ref FrameFirstPass, FrameFirstPass.Length * 2);
        FrameFirstPass[FrameCount] = PassCount;
    }

    internal void EndFrame()
    {
        FrameCount++;
        FrameFirstPass[FrameCount] = PassCount;
    }

    internal void BeginPass(bool toTexture, RenderTexture2D target, Camera3D camera, double near, double far, RlColor clear, bool clearedFirst = false)
    {
        if (PassCount == Passes.Length) Array.Resize(ref Passes, Passes.Length * 2);
        openPass = PassCount++;
        Passes[openPass] = new RecordedPass { ToTexture = toTexture, Target = target, Camera = camera, Near = near, Far = far, Clear = clear, ClearedFirst = clearedFirst && !toTexture, FirstDraw = DrawCount };
    }

    internal void Draw(GpuMesh mesh, in Matrix4x4 transform, RlTexture texture, RlColor color, bool seeThrough, ReadOnlySpan<int> ranges = default)
    {
        if (openPass < 0) return;
        if (DrawCount == Draws.Length) Array.Resize(ref Draws, Draws.Length * 2);
        while (RangeCount + ranges.Length > Ranges.Length) Array.Resize(ref Ranges, Ranges.Length * 2);
        ranges.CopyTo(Ranges.AsSpan(RangeCount));
        Draws[DrawCount++] = new RecordedDraw { Mesh = mesh, Transform = transform, Texture = texture, Color = color, SeeThrough = seeThrough, RangeFirst = RangeCount, RangeInts = ranges.Length };
        RangeCount += ranges.Length;
        Passes[openPass].DrawCount++;
    }

    internal void DrawInstanced(GpuMesh mesh, Mesh source, ReadOnlySpan<MeshInstancer.Instance> instances, RlTexture texture)
    {
        if (openPass < 0) return;
        if (DrawCount == Draws.Length) Array.Resize(ref Draws, Draws.Length * 2);
        while (InstanceCount + instances.Length > Instances.Length) Array.Resize(ref Instances, Instances.Length * 2);
        instances.CopyTo(Instances.AsSpan(InstanceCount));
        Draws[DrawCount++] = new RecordedDraw
        {
            Mesh = mesh, Source = source, Texture = texture, Color = new RlColor(255, 255, 255, 255),
            InstanceFirst = InstanceCount, InstanceCount = instances.Length,
        };
        InstanceCount += instances.Length;
        Passes[openPass].DrawCount++;
    }

    internal void EndPass() => openPass = -1;
}

/// <summary>Replays a recording in a bare Raylib loop, one recorded frame a window frame, and times each.</summary>
public sealed unsafe class DrawListReplay : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float light = 0.45 + 0.55 * max(dot(n, vec3(0.40, 0.82, 0.41)), 0.0);
            uv = vertexTexCoord;
            tint = vec4(vertexColor.rgb * light, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, uv) * colDiffuse * tint; }
        """;

    // The same light for what the game draws instanced, with the model matrix and colour per instance.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instancePaint;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            float light = 0.45 + 0.55 * max(dot(n, vec3(0.40, 0.82, 0.41)), 0.0);
            uv = vertexTexCoord;
            vec4 c = vertexColor * instanceColor;
            if (vertexColor.a < 0.002 && instancePaint != vec4(0.0))
                c = vec4(mod(floor(instancePaint[int(vertexColor.r * 255.0 + 0.5)] / vec3(1.0, 256.0, 65536.0)), 256.0) / 255.0, 1.0) * instanceColor;
            tint = vec4(c.rgb * light, c.a);
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    private Shader shader, instanced;
    private readonly int instancedMvp, instancedDiffuse;
    private RlMaterial material;
    private readonly Dictionary<Mesh, MeshInstancer.Batch> batches = new();
    private bool disposed;

    public DrawListReplay()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        instanced = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        instancedMvp = Raylib.GetShaderLocation(instanced, "mvp");
        instancedDiffuse = Raylib.GetShaderLocation(instanced, "colDiffuse");
    }

    /// <summary>Draw calls and triangles of the last run, over all its frames.</summary>
    public long Draws { get; private set; }
    public long Triangles { get; private set; }

    /// <summary>Draws every recorded frame once, each in its own window frame; milliseconds of each into <paramref name="ms"/>.</summary>
    public void Run(DrawListRecording rec, Span<double> ms)
    {
        int n = Math.Min(rec.FrameCount, ms.Length);
        Draws = Triangles = 0;
        for (int f = 0; f < n; f++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            DrawFrame(rec, f);
            Raylib.EndDrawing();
            ms[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    private void DrawFrame(DrawListRecording rec, int frame)
    {
        int draws = 0, triangles = 0;
        double defaultNear = Rlgl.GetCullDistanceNear(), defaultFar = Rlgl.GetCullDistanceFar();
        bool drewScreen = false;
        // As the game clears the screen: before the passes into textures, when it did.
        for (int p = rec.FrameFirstPass[frame]; p < rec.FrameFirstPass[frame + 1]; p++)
            if (rec.Passes[p].ClearedFirst) Raylib.ClearBackground(rec.Passes[p].Clear);
        for (int p = rec.FrameFirstPass[frame]; p < rec.FrameFirstPass[frame + 1]; p++)
        {
            ref var pass = ref rec.Passes[p];
            if (pass.ToTexture) Raylib.BeginTextureMode(pass.Target);
            else drewScreen = true;
            if (!pass.ClearedFirst) Raylib.ClearBackground(pass.Clear);
            Rlgl.SetClipPlanes(pass.Near, pass.Far);
            Raylib.BeginMode3D(pass.Camera);
            bool depthMask = true;
            for (int d = pass.FirstDraw; d < pass.FirstDraw + pass.DrawCount; d++)
            {
                ref var draw = ref rec.Draws[d];
                if (!draw.Mesh.Drawable) continue;
                if (draw.SeeThrough == depthMask)
                {
                    depthMask = !draw.SeeThrough;
                    if (depthMask) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                }
                if (draw.InstanceCount > 0)
                {
                    triangles += DrawInstanced(rec, in draw);
                    draws++;
                    continue;
                }
                material.Maps[0].Texture = draw.Texture;
                material.Maps[0].Color = draw.Color;
                draws++;
                if (draw.RangeInts > 0)
                {
                    // Recorded with an identity matrix, as merged scenery is drawn.
                    var ranges = rec.Ranges.AsSpan(draw.RangeFirst, draw.RangeInts);
                    RangeDraw.Draw(draw.Mesh.Native, material, ranges);
                    for (int i = 1; i < ranges.Length; i += 2) triangles += ranges[i] / 3;
                    continue;
                }
                Raylib.DrawMesh(draw.Mesh.Native, material, draw.Transform);
                triangles += draw.Mesh.Native.TriangleCount;
            }
            if (!depthMask) Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Rlgl.SetClipPlanes(defaultNear, defaultFar);
            if (pass.ToTexture) Raylib.EndTextureMode();
        }
        if (!drewScreen) Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Draws += draws;
        Triangles += triangles;
    }

    /// <summary>Draws a recorded instanced draw; returns its triangles.</summary>
    private int DrawInstanced(DrawListRecording rec, in RecordedDraw draw)
    {
        if (!batches.TryGetValue(draw.Source!, out var b)) batches[draw.Source!] = b = new MeshInstancer.Batch(draw.Source!);
        Rlgl.EnableShader(instanced.Id);
        Rlgl.SetUniformMatrix(instancedMvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = new System.Numerics.Vector4(1f);
        Rlgl.SetUniform(instancedDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(draw.Texture.Id);
        bool sent = MeshInstancer.Send(b, rec.Instances, draw.InstanceFirst, draw.InstanceCount);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        return sent ? b.Copy.TriangleCount * draw.InstanceCount : 0;
    }

    /// <summary>An empty frame: clear and swap, the floor under any frame.</summary>
    public static double EmptyFrame()
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadShader(shader);
        Raylib.UnloadShader(instanced);
        foreach (var b in batches.Values) MeshInstancer.Unload(b);
        batches.Clear();
        Raylib.MemFree(material.Maps);
        material = default;
    }
}
