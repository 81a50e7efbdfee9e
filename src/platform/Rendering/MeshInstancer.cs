// Many renderers of one mesh drawn with one call: the crowd's cars, limbs and heads. Each frame
// the renderer hands over its opaque items; those that share a mesh, texture and material look
// (all but the colour) with others form a group, and each camera draws a group once, its
// members' world matrices and colours in an instance buffer. Lone items go back to the renderer.
// The shader is the scene shader's light and fog with the model matrix taken per instance.
// Far from the screen's camera, and on the map, members draw their mesh's stand-ins instead.
// Painted meshes (MeshPaints) group by their shape, each member's palette in its instance.
// NOTE: Raylib's DrawMeshInstanced leaves instance attributes on a mesh's vertex array, after
// which DrawMesh of that mesh draws nothing: groups draw their own copy of the mesh.
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmo.Platform.Rendering;

using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

internal sealed unsafe class MeshInstancer : IDisposable
{
    /// <summary>Below this many members a group is drawn item by item.</summary>
    public const int MinMembers = 2;
    private const int PruneEvery = 120;
    private int frame;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    // Fixed, so that the benchmark's replay shader reads the same instance buffers.
    private const uint TransformAttrib = 10, ColourAttrib = 14, PaintAttrib = 15;

    [StructLayout(LayoutKind.Sequential)]
    internal struct Instance
    {
        public Matrix4x4 World;
        public uint Color;
        /// <summary>The palette of a painted mesh, see <see cref="MeshPaints"/>.</summary>
        public Vector4 Paint;
    }

    // The scene shader's light and fog, with the model matrix and colour per instance.
    private const string Vertex = SceneShader.VertexInputs + """
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instancePaint;
        uniform vec4 emission;
        LIGHT
        void main()
        {
            vec4 worldPos = instanceTransform * vec4(vertexPosition, 1.0);
            uv = vertexTexCoord;
            // Members are scaled evenly, so the model matrix turns normals as it turns the mesh.
            vec3 light = emission.a > 0.5 ? sceneLight(mat3(instanceTransform) * vertexNormal) : vec3(1.0);
            vec4 colour = vertexColor * instanceColor;
            // Alpha 0 marks a vertex of a painted shape: its colour is the palette's slot named in red.
            if (vertexColor.a < 0.002 && instancePaint != vec4(0.0))
            {
                float paint = instancePaint[int(vertexColor.r * 255.0 + 0.5)];
                colour = vec4(mod(floor(paint / vec3(1.0, 256.0, 65536.0)), 256.0) / 255.0, 1.0) * instanceColor;
            }
            tint = vec4(colour.rgb * light, colour.a);
            depth = dot(worldPos.xyz - cameraPosition, cameraForward);
            gl_Position = mvp * worldPos;
        }
        """;

    /// <summary>What a group's members share.</summary>
    private readonly record struct Key(Mesh Source, Texture2D? Texture, ShaderKind Kind, Color Emission);

    /// <summary>A mesh of its own with an instance buffer on its vertex array, and the instances of this draw.</summary>
    internal sealed class Batch
    {
        public Batch(Mesh source) => Source = source;
        public readonly Mesh Source;
        public RlMesh Copy;
        public int CopyVersion = int.MinValue;
        public uint Buffer;
        public int Capacity;
        public bool HasColours;
        public Instance[] Staged = new Instance[16];
        public int Count;
        // The screen camera's, staged in the draw preparation.
        public Instance[] Planned = new Instance[16];
        public int PlannedCount;

        public void Stage(RenderItem item) => Put(ref Staged, ref Count, item);
        public void Plan(RenderItem item) => Put(ref Planned, ref PlannedCount, item);

        private static void Put(ref Instance[] list, ref int count, RenderItem item)
        {
            if (count == list.Length) Array.Resize(ref list, count * 2);
            ref var s = ref list[count++];
            s.World = item.World;
            s.Color = Pack(item.Renderer.sharedMaterial.color);
            s.Paint = item.Paint?.Packed ?? default;
        }
    }

    private sealed class Group
    {
        public Key Key;
        /// <summary>A member's GPU mesh, for the benchmark's recording.</summary>
        public GpuMesh Recorded = null!;
        /// <summary>Dropped by the prune: a renderer that kept it looks its group up again.</summary>
        public bool Gone;
        public RenderItem[] Members = new RenderItem[8];
        public int Count;
        public int IdleFrames;
        public Batch Near = null!;
        public Batch? Map;
        /// <summary>Stand-ins by distance: beyond FarFromSquared[i] from the screen's camera, Far[i] (null: nothing).</summary>
        public Batch?[] Far = Array.Empty<Batch?>();
        public float[] FarFromSquared = Array.Empty<float>();
        /// <summary>The map shows the stand-in (or nothing, when there is none) rather than the mesh.</summary>
        public bool MapStandIn;
    }

    private readonly Dictionary<Key, Group> groups = new();
    private readonly List<Group> live = new();
    private readonly GpuResources gpu;
    private readonly SceneShader shader;
    private readonly bool compiled;
    private readonly int mvp;

    public MeshInstancer(GpuResources gpu)
    {
        this.gpu = gpu;
        shader = new SceneShader(Vertex, cutout: false);
        compiled = shader.Compiled;
        if (!compiled) { Debug.LogWarning("The instanced scene shader did not compile; repeated meshes are drawn one by one."); return; }
        mvp = Raylib.GetShaderLocation(shader.Native, "mvp");
    }

    /// <summary>Off: every item is drawn on its own (the benchmark's yardstick).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether repeated meshes are drawn here, where their stand-ins show.</summary>
    internal bool InUse => compiled && Enabled;

    /// <summary>Draws and triangles of the last <see cref="Draw"/>.</summary>
    public int Draws { get; private set; }
    public int Triangles { get; private set; }

    public void BeginFrame()
    {
        for (int i = 0; i < live.Count; i++)
        {
            var g = live[i];
            Array.Clear(g.Members, 0, g.Count);
            g.Count = 0;
            g.IdleFrames = -1;
        }
        live.Clear();
        // Groups of a look no renderer has any more (a changed emission, a mesh made anew) go after a while.
        if (++frame % PruneEvery != 0) return;
        foreach (var (key, g) in groups)
        {
            g.IdleFrames++;
            if (g.IdleFrames < 2) continue;
            Unload(g);
            g.Gone = true;
            groups.Remove(key);
        }
    }

    /// <summary>Takes an opaque item whose GPU mesh is ready into its group, if it can be drawn instanced.</summary>
    public bool Offer(RenderItem item, Material mat)
    {
        if (!compiled || !Enabled || mat.shader == ShaderKind.Transparent) return false;
        var mesh = item.Mesh;
        if (mesh == null || !mesh.Drawable || mesh.Owner == null || mesh.Native.Indices == null) return false;
        if (!EvenlyScaled(item.World)) return false;
        // A scrolling texture changes its material every frame, and would make a new group each time.
        if (mat.mainTextureScale != Vector2.One || mat.mainTextureOffset != Vector2.Zero) return false;
        var g = GroupOf(item, mesh.Owner, mat);
        if (g.Count == 0) { live.Add(g); g.Recorded = mesh; }
        if (g.Count == g.Members.Length) Array.Resize(ref g.Members, g.Count * 2);
        g.Members[g.Count++] = item;
        return true;
    }

    /// <summary>The group of an item's look; the item keeps it, and looks again only when its look changed.</summary>
    private Group GroupOf(RenderItem item, Mesh mesh, Material mat)
    {
        if (!ReferenceEquals(item.PaintOf, mesh))
        {
            item.Paint = MeshPaints.Of(mesh);
            item.PaintOf = mesh;
        }
        var source = item.Paint?.Shape ?? mesh;
        if (item.InstanceGroup is Group kept && !kept.Gone && ReferenceEquals(kept.Key.Source, source)
            && ReferenceEquals(kept.Key.Texture, mat.mainTexture) && kept.Key.Kind == mat.shader && kept.Key.Emission == mat.emission)
            return kept;
        var key = new Key(source, mat.mainTexture, mat.shader, mat.emission);
        if (!groups.TryGetValue(key, out var g)) groups[key] = g = NewGroup(key);
        item.InstanceGroup = g;
        return g;
    }

    private static Group NewGroup(Key key)
    {
        var g = new Group { Key = key, Near = new Batch(key.Source) };
        if (StandIns.Of(key.Source) is { } s)
        {
            var far = new List<Batch?>();
            var from = new List<float>();
            // A stand-in may have a stand-in of its own, farther out.
            for (var e = s; e != null && float.IsFinite(e.FarFrom) && far.Count < 4; e = e.Far == null ? null : StandIns.Of(e.Far))
            {
                far.Add(e.Far == null ? null : new Batch(e.Far));
                from.Add(e.FarFrom * e.FarFrom);
            }
            g.Far = far.ToArray();
            g.FarFromSquared = from.ToArray();
            g.MapStandIn = s.OnMap;
            if (s.Map != null) g.Map = new Batch(s.Map);
        }
        return g;
    }

    /// <summary>Puts the members of groups too small to instance back on the renderer's list, to be drawn one by one.</summary>
    public void ReturnLoners(ref RenderItem[] list, ref int count)
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var g = live[i];
            if (g.Count >= MinMembers) continue;
            for (int k = 0; k < g.Count; k++)
            {
                if (count == list.Length) Array.Resize(ref list, list.Length * 2);
                list[count++] = g.Members[k];
            }
            Array.Clear(g.Members, 0, g.Count);
            g.Count = 0;
            // Still in use, only drawn alone: pruned, it would be made anew (and its mesh sent again) every few seconds.
            g.IdleFrames = -1;
            live.RemoveAt(i);
        }
    }

    public void SetFrame(SceneLight light, Vector3 camera, Vector3 forward, bool fog, float fogStart, float fogEnd, Vector3 fogRgb)
    {
        if (compiled) shader.SetFrame(light, camera, forward, fog, fogStart, fogEnd, fogRgb);
    }

    /// <summary>
    /// The screen camera's members inside <paramref name="frustum"/> that <paramref name="hider"/>
    /// does not hide, each in the batch of its distance, for the next <see cref="Draw"/> with
    /// planned set: CPU work, done while the GL still draws the frame before.
    /// </summary>
    public void Plan(in Frustum frustum, Vector3 camera, OcclusionBuffer? hider)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var g = live[i];
            g.Near.PlannedCount = 0;
            for (int t = 0; t < g.Far.Length; t++)
                if (g.Far[t] is { } far) far.PlannedCount = 0;
            for (int k = 0; k < g.Count; k++)
            {
                var item = g.Members[k];
                if (!frustum.Intersects(item.Min, item.Max) || (hider != null && hider.IsHidden(item.Min, item.Max))) continue;
                int tier = Tier(g, item, camera);
                if (tier < 0) g.Near.Plan(item);
                else g.Far[tier]?.Plan(item);
            }
        }
    }

    /// <summary>The stand-in a member shows at its distance from the camera, or -1 for its own mesh.</summary>
    private static int Tier(Group g, RenderItem item, Vector3 camera)
    {
        int tier = -1;
        if (g.Far.Length == 0) return tier;
        float d = Vector3.DistanceSquared((item.Min + item.Max) * 0.5f, camera);
        while (tier + 1 < g.Far.Length && d > g.FarFromSquared[tier + 1]) tier++;
        return tier;
    }

    /// <summary>
    /// One draw per group and stand-in for the members inside <paramref name="frustum"/>, between BeginMode3D and
    /// EndMode3D. <paramref name="map"/>: the map's camera, which shows the map's stand-ins.
    /// </summary>
    /// <param name="hider">The screen view's depth picture of the buildings: what it hides is not drawn.</param>
    /// <param name="planned">Draws what <see cref="Plan"/> staged instead of culling now.</param>
    public void Draw(in Frustum frustum, Vector3 camera, bool map, DrawListRecording? recording, OcclusionBuffer? hider = null, bool planned = false)
    {
        Draws = Triangles = 0;
        if (live.Count == 0) return;
        var viewProj = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        bool bound = false;
        for (int i = 0; i < live.Count; i++)
        {
            var g = live[i];
            if (map && g.MapStandIn && g.Map == null) continue;
            for (int k = 0; k < g.Count && !planned; k++)
            {
                var item = g.Members[k];
                if (!frustum.Intersects(item.Min, item.Max) || (hider != null && hider.IsHidden(item.Min, item.Max))) continue;
                if (map) { (g.MapStandIn ? g.Map! : g.Near).Stage(item); continue; }
                int tier = Tier(g, item, camera);
                if (tier < 0) g.Near.Stage(item);
                else g.Far[tier]?.Stage(item);
            }
            int staged = Staged(g.Near, planned) + (g.Map != null ? Staged(g.Map, planned) : 0);
            for (int t = 0; t < g.Far.Length; t++) staged += g.Far[t] is { } far ? Staged(far, planned) : 0;
            if (staged == 0) continue;
            if (!bound)
            {
                Rlgl.EnableShader(shader.Native.Id);
                Rlgl.SetUniformMatrix(mvp, viewProj);
                bound = true;
            }
            var tex = g.Key.Texture != null ? gpu.Texture(g.Key.Texture).Native : GpuResources.WhiteTexture;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex.Id);
            shader.SetMaterial(Vector2.One, Vector2.Zero, new Vector3(g.Key.Emission.r, g.Key.Emission.g, g.Key.Emission.b), g.Key.Kind != ShaderKind.Unlit);
            DrawBatch(g.Near, g.Recorded, tex, recording, planned);
            for (int t = 0; t < g.Far.Length; t++)
                if (g.Far[t] is { } farBatch) DrawBatch(farBatch, g.Recorded, tex, recording, planned);
            if (g.Map != null && !planned) DrawBatch(g.Map, g.Recorded, tex, recording, planned);
        }
        if (bound)
        {
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }
    }

    private static int Staged(Batch b, bool planned) => planned ? b.PlannedCount : b.Count;

    private void DrawBatch(Batch b, GpuMesh recorded, RlTexture tex, DrawListRecording? recording, bool planned)
    {
        var list = planned ? b.Planned : b.Staged;
        int n = Staged(b, planned);
        if (planned) b.PlannedCount = 0; else b.Count = 0;
        if (n == 0 || !Send(b, list, 0, n)) return;
        recording?.DrawInstanced(recorded, b.Source, list.AsSpan(0, n), tex);
        Draws++;
        Triangles += b.Copy.TriangleCount * n;
    }

    /// <summary>Draws <paramref name="n"/> instances of the batch's mesh with the shader in use.</summary>
    internal static bool Send(Batch b, Instance[] instances, int first, int n)
    {
        if (!Ready(b, n)) return false;
        Rlgl.EnableVertexArray(b.Copy.VaoId);
        fixed (Instance* p = &instances[first]) Rlgl.UpdateVertexBuffer(b.Buffer, p, n * sizeof(Instance), 0);
        if (!b.HasColours)
        {
            // A mesh without vertex colours is white, as DrawMesh makes it.
            var white = new Vector4(1f);
            Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, b.Copy.TriangleCount * 3, null, n);
        Rlgl.DisableVertexArray();
        return true;
    }

    /// <summary>The batch's copy of its mesh is up to date and its instance buffer holds <paramref name="n"/>.</summary>
    private static bool Ready(Batch g, int n)
    {
        var src = g.Source;
        if (g.CopyVersion != src.Version || g.Copy.VaoId == 0)
        {
            Unload(g);
            if (!Upload(src, out g.Copy, out g.HasColours)) return false;
            g.CopyVersion = src.Version;
        }
        if (n > g.Capacity)
        {
            if (g.Buffer != 0) Rlgl.UnloadVertexBuffer(g.Buffer);
            g.Capacity = Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)n));
            Rlgl.EnableVertexArray(g.Copy.VaoId);
            g.Buffer = Rlgl.LoadVertexBuffer(null, g.Capacity * sizeof(Instance), true);
            int stride = sizeof(Instance);
            for (uint col = 0; col < 4; col++)
            {
                Rlgl.SetVertexAttribute(TransformAttrib + col, 4, GlFloat, false, stride, (int)(col * 16));
                Rlgl.EnableVertexAttribute(TransformAttrib + col);
                Rlgl.SetVertexAttributeDivisor(TransformAttrib + col, 1);
            }
            Rlgl.SetVertexAttribute(ColourAttrib, 4, GlUnsignedByte, true, stride, 64);
            Rlgl.EnableVertexAttribute(ColourAttrib);
            Rlgl.SetVertexAttributeDivisor(ColourAttrib, 1);
            Rlgl.SetVertexAttribute(PaintAttrib, 4, GlFloat, false, stride, 68);
            Rlgl.EnableVertexAttribute(PaintAttrib);
            Rlgl.SetVertexAttributeDivisor(PaintAttrib, 1);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
        }
        return true;
    }

    private static bool Upload(Mesh src, out RlMesh rl, out bool colours)
    {
        rl = new RlMesh();
        colours = false;
        int n = src.vertices.Length;
        int indexCount = src.triangles.Length - src.triangles.Length % 3;
        if (n == 0 || indexCount == 0 || n > GpuResources.MaxIndexedVertices) return false;
        rl.VertexCount = n;
        rl.TriangleCount = indexCount / 3;
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocIndices();
        colours = src.colors.Length == n;
        if (colours) rl.AllocColors();
        bool normals = src.normals.Length == n, uvs = src.uv.Length == n;
        for (int i = 0; i < n; i++)
        {
            var p = src.vertices[i];
            rl.Vertices[i * 3] = p.X; rl.Vertices[i * 3 + 1] = p.Y; rl.Vertices[i * 3 + 2] = p.Z;
            var q = normals ? src.normals[i] : Vector3.UnitY;
            rl.Normals[i * 3] = q.X; rl.Normals[i * 3 + 1] = q.Y; rl.Normals[i * 3 + 2] = q.Z;
            var t = uvs ? src.uv[i] : Vector2.Zero;
            rl.TexCoords[i * 2] = t.X; rl.TexCoords[i * 2 + 1] = t.Y;
            if (colours)
            {
                uint c = Pack(src.colors[i]);
                *(uint*)(rl.Colors + i * 4) = c;
            }
        }
        for (int i = 0; i < indexCount; i++) rl.Indices[i] = (ushort)src.triangles[i];
        Raylib.UploadMesh(ref rl, false);
        return true;
    }

    private static void Unload(Group g)
    {
        Unload(g.Near);
        foreach (var b in g.Far) if (b != null) Unload(b);
        if (g.Map != null) Unload(g.Map);
    }

    internal static void Unload(Batch g)
    {
        if (g.Buffer != 0) Rlgl.UnloadVertexBuffer(g.Buffer);
        g.Buffer = 0;
        g.Capacity = 0;
        if (g.Copy.VaoId != 0) Raylib.UnloadMesh(g.Copy);
        g.Copy = default;
        g.CopyVersion = int.MinValue;
    }

    /// <summary>The scene is gone, and with it every mesh the groups were made for.</summary>
    public void Clear()
    {
        BeginFrame();
        foreach (var g in groups.Values) Unload(g);
        groups.Clear();
    }

    private static bool EvenlyScaled(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        float tolerance = 1e-3f * x;
        return MathF.Abs(x - y) <= tolerance && MathF.Abs(x - z) <= tolerance;
    }

    /// <summary>RGBA bytes in memory order, as GL reads normalised unsigned bytes.</summary>
    private static uint Pack(Color c) =>
        (uint)B(c.r) | (uint)B(c.g) << 8 | (uint)B(c.b) << 16 | (uint)B(c.a) << 24;

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        Clear();
        shader.Dispose();
    }
}
