// GPU copies of meshes, textures and render targets. Each lives in its owner's NativeHandle while
// uploaded; users are counted so that a copy goes when its last renderer goes, and everything
// left is released when the scene unloads. Needs a GL context (the window host's).
using System.Numerics;
using Raylib_cs;

namespace Velmo.Platform.Rendering;

using RlImage = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

internal sealed class GpuMesh
{
    public RlMesh Native;
    public int Version;
    public Vector3 Min, Max;
    public int Users;
    public Mesh? Owner;
    public bool Live;
    /// <summary>What the upload was made from, to tell a mesh whose points moved from one re-made.</summary>
    public int[]? Triangles;
    public int ShapeVersion;
    public bool Drawable => Live && Native.VertexCount > 0;
}

internal sealed class GpuTexture
{
    public RlTexture Native;
    public int Version;
    public int Users;
    /// <summary>Handed out to the UI: kept until the scene unloads, whatever the renderers do.</summary>
    public bool Pinned;
    public Texture2D? Owner;
    public bool Live;
}

/// <summary>
/// A render texture on the GPU. A camera that draws into it each frame gets a second texture and
/// draws into the two in turns, so that what reads the picture (the GUI, the UI) takes the one
/// finished in an earlier frame and never the one being drawn in this frame, wherever in the frame
/// the camera draws.
/// NOTE: software GL (llvmpipe) finishes the whole frame drawn so far before a draw can read a
/// texture drawn into since the last frame was shown; read in the frame it is drawn, the map's
/// picture would stall every frame there.
/// </summary>
internal sealed class GpuRenderTarget
{
    public readonly RenderTexture2D[] Buffers = new RenderTexture2D[2];
    // The frame each buffer was last drawn in; -1 never.
    private readonly int[] drawnAt = { -1, -1 };
    public RenderTexture? Owner;
    public bool Live;

    /// <summary>The buffer a camera draws into in <paramref name="frame"/>: the older of the two, or the one drawn in this frame already.</summary>
    public RenderTexture2D DrawInto(int frame)
    {
        // A clock set back (a new runtime's) would leave the older buffer's frame ahead for good.
        if (drawnAt[0] > frame || drawnAt[1] > frame) drawnAt[0] = drawnAt[1] = -1;
        int k = drawnAt[0] == frame ? 0 : drawnAt[1] == frame ? 1 : drawnAt[1] < drawnAt[0] ? 1 : 0;
        if (Buffers[k].Id == 0)
        {
            Buffers[k] = GpuResources.LoadTarget(Buffers[0].Texture.Width, Buffers[0].Texture.Height);
            if (Buffers[k].Id == 0) k = 0;
        }
        drawnAt[k] = frame;
        return Buffers[k];
    }

    /// <summary>
    /// The buffer to read in <paramref name="frame"/>: the one drawn last before it; the one drawn
    /// in it only when there is no other yet (the camera's first frame); the first when no camera
    /// draws into it. With
    /// <paramref name="newest"/>, the one drawn last, even in this frame.
    /// </summary>
    public RenderTexture2D Shown(int frame, bool newest = false)
    {
        int best = 0, at = int.MinValue;
        for (int k = 0; k < 2; k++)
        {
            if (Buffers[k].Id == 0) continue;
            int d = drawnAt[k];
            // A buffer drawn in this frame ranks below any drawn before it.
            int rank = !newest && d == frame ? int.MinValue + 1 : d;
            if (rank > at) { at = rank; best = k; }
        }
        return Buffers[best];
    }

    /// <summary>The buffer drawn last (tests and tools read what the camera saw most recently).</summary>
    public RenderTexture2D Newest => Buffers[drawnAt[1] > drawnAt[0] && Buffers[1].Id != 0 ? 1 : 0];

    public void Unload()
    {
        for (int k = 0; k < 2; k++)
            if (Buffers[k].Id != 0) Raylib.UnloadRenderTexture(Buffers[k]);
        Buffers[0] = Buffers[1] = default;
        Live = false;
    }
}

internal sealed class GpuResources : IDisposable
{
    /// <summary>Raylib meshes index with 16 bits.</summary>
    public const int MaxIndexedVertices = 65535;

    private readonly List<GpuMesh> meshes = new();
    private readonly List<GpuTexture> textures = new();
    private readonly List<GpuRenderTarget> targets = new();

    /// <summary>Mipmapped textures sample the nearest mipmap rather than blending two; set before the first upload.</summary>
    public bool NearestMipmap;

    public int LiveMeshes { get; private set; }
    public int LiveTextures { get; private set; }
    public int LiveRenderTargets { get; private set; }
    public int MeshUploads { get; private set; }

    public static RlTexture WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    // ---- meshes ----

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded now if it is missing or out of date.</summary>
    public GpuMesh Mesh(Mesh mesh)
    {
        if (mesh.NativeHandle is GpuMesh g && g.Live)
        {
            if (g.Version != mesh.Version) Reupload(g, mesh);
            return g;
        }
        g = new GpuMesh { Owner = mesh };
        Reupload(g, mesh);
        mesh.NativeHandle = g;
        meshes.Add(g);
        return g;
    }

    /// <summary>A GPU mesh that belongs to the renderer itself (merged scenery), not to a scene mesh.</summary>
    public GpuMesh Owned(Mesh mesh)
    {
        var g = new GpuMesh();
        Reupload(g, mesh);
        meshes.Add(g);
        return g;
    }

    private void Reupload(GpuMesh g, Mesh mesh)
    {
        // A mesh whose points moved but kept its shape (posed limbs) only refills those buffers.
        if (g.Live && g.ShapeVersion == mesh.ShapeVersion && ReferenceEquals(g.Triangles, mesh.triangles) &&
            g.Native.VaoId != 0 && g.Native.VertexCount == mesh.vertices.Length && mesh.vertices.Length <= MaxIndexedVertices)
        {
            Refill(g.Native, mesh);
            g.Version = mesh.Version;
            (g.Min, g.Max) = mesh.Bounds();
            return;
        }
        if (g.Live) UnloadNative(g);
        g.Native = Upload(mesh);
        g.Triangles = mesh.triangles;
        g.ShapeVersion = mesh.ShapeVersion;
        g.Version = mesh.Version;
        (g.Min, g.Max) = mesh.Bounds();
        g.Live = true;
        LiveMeshes++;
        MeshUploads++;
    }

    public void Release(GpuMesh? g)
    {
        if (g == null || !g.Live) return;
        if (--g.Users > 0) return;
        Unload(g);
    }

    private void Unload(GpuMesh g)
    {
        UnloadNative(g);
        if (g.Owner != null && ReferenceEquals(g.Owner.NativeHandle, g)) g.Owner.NativeHandle = null;
        meshes.Remove(g);
    }

    private void UnloadNative(GpuMesh g)
    {
        if (!g.Live) return;
        if (g.Native.VaoId != 0 || g.Native.VertexCount > 0) Raylib.UnloadMesh(g.Native);
        g.Native = default;
        g.Live = false;
        LiveMeshes--;
    }

    /// <summary>
    /// Copies a mesh into Raylib's layout and onto the GPU. A mesh with more vertices than 16-bit
    /// indices reach is sent unindexed, one vertex per triangle corner.
    /// </summary>
    private static unsafe RlMesh Upload(Mesh src)
    {
        var rl = new RlMesh();
        int n = src.vertices.Length;
        int indexCount = src.triangles.Length - src.triangles.Length % 3;
        if (n == 0 || indexCount == 0) return rl;
        bool indexed = n <= MaxIndexedVertices;
        int count = indexed ? n : indexCount;
        rl.VertexCount = count;
        rl.TriangleCount = indexCount / 3;
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        bool colours = src.colors.Length == n;
        if (colours) rl.AllocColors();
        bool normals = src.normals.Length == n, uvs = src.uv.Length == n;
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : src.triangles[i];
            var p = src.vertices[s];
            rl.Vertices[i * 3] = p.X; rl.Vertices[i * 3 + 1] = p.Y; rl.Vertices[i * 3 + 2] = p.Z;
            var nn = normals ? src.normals[s] : Vector3.UnitY;
            rl.Normals[i * 3] = nn.X; rl.Normals[i * 3 + 1] = nn.Y; rl.Normals[i * 3 + 2] = nn.Z;
            var t = uvs ? src.uv[s] : Vector2.Zero;
            rl.TexCoords[i * 2] = t.X; rl.TexCoords[i * 2 + 1] = t.Y;
            if (colours)
            {
                var c = src.colors[s];
                rl.Colors[i * 4] = ToByte(c.r); rl.Colors[i * 4 + 1] = ToByte(c.g); rl.Colors[i * 4 + 2] = ToByte(c.b); rl.Colors[i * 4 + 3] = ToByte(c.a);
            }
        }
        if (indexed)
        {
            rl.AllocIndices();
            for (int i = 0; i < indexCount; i++) rl.Indices[i] = (ushort)src.triangles[i];
        }
        Raylib.UploadMesh(ref rl, false);
        // The GPU has its copy. NOTE: DrawMesh picks indexed drawing by the CPU index pointer, so
        // the indices stay (UnloadMesh frees them); the rest is not read again.
        FreeCpu(ref rl);
        return rl;
    }

    private static unsafe void Refill(RlMesh rl, Mesh src)
    {
        int n = src.vertices.Length;
        // Vector3 arrays are packed floats, as the GL buffers are.
        fixed (Vector3* v = src.vertices) Raylib.UpdateMeshBuffer(rl, 0, v, n * sizeof(Vector3), 0);
        if (src.normals.Length == n)
            fixed (Vector3* q = src.normals) Raylib.UpdateMeshBuffer(rl, 2, q, n * sizeof(Vector3), 0);
    }

    private static unsafe void FreeCpu(ref RlMesh rl)
    {
        Raylib.MemFree(rl.Vertices); rl.Vertices = null;
        Raylib.MemFree(rl.Normals); rl.Normals = null;
        Raylib.MemFree(rl.TexCoords); rl.TexCoords = null;
        if (rl.Colors != null) { Raylib.MemFree(rl.Colors); rl.Colors = null; }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---- textures ----

    public GpuTexture Texture(Texture2D texture)
    {
        if (texture.NativeHandle is GpuTexture g && g.Live)
        {
            if (g.Version != texture.Version) Update(g, texture);
            return g;
        }
        g = new GpuTexture { Owner = texture };
        g.Native = UploadTexture(texture);
        g.Version = texture.Version;
        g.Live = true;
        LiveTextures++;
        texture.NativeHandle = g;
        textures.Add(g);
        return g;
    }

    public void Release(GpuTexture? g)
    {
        if (g == null || !g.Live) return;
        if (--g.Users > 0 || g.Pinned) return;
        Unload(g);
    }

    private void Unload(GpuTexture g)
    {
        if (!g.Live) return;
        Raylib.UnloadTexture(g.Native);
        g.Live = false;
        LiveTextures--;
        if (g.Owner != null && ReferenceEquals(g.Owner.NativeHandle, g)) g.Owner.NativeHandle = null;
        textures.Remove(g);
    }

    private unsafe RlTexture UploadTexture(Texture2D t)
    {
        RlTexture tex;
        if (t.pointFilter)
        {
            fixed (byte* p = t.pixels)
            {
                var image = new RlImage { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
        }
        else
        {
            // The mip chain is averaged here and uploaded with the picture: software GL's own
            // mipmap pass costs several ms a texture, and a hundred the first time it meets a size.
            var chain = MipChain.Build(t.pixels, t.width, t.height, out int levels);
            try
            {
                fixed (byte* p = chain)
                {
                    var image = new RlImage { Data = p, Width = t.width, Height = t.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                    tex = Raylib.LoadTextureFromImage(image);
                }
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(chain); }
            // Mipmaps keep tiled facades and roads from shimmering in the distance. Raylib's bilinear
            // filter takes the nearest of them, trilinear blends the two nearest.
            Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 && !NearestMipmap ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    private static unsafe void Update(GpuTexture g, Texture2D t)
    {
        fixed (byte* p = t.pixels) Raylib.UpdateTexture(g.Native, p);
        // Keeps the texture's filter.
        if (!t.pointFilter) Raylib.GenTextureMipmaps(ref g.Native);
        g.Version = t.Version;
    }

    // ---- render targets ----

    public GpuRenderTarget Target(RenderTexture rt)
    {
        if (rt.NativeHandle is GpuRenderTarget g && g.Live) return g;
        g = new GpuRenderTarget { Owner = rt, Live = true };
        g.Buffers[0] = LoadTarget(Math.Max(1, rt.width), Math.Max(1, rt.height));
        rt.NativeHandle = g;
        targets.Add(g);
        LiveRenderTargets++;
        return g;
    }

    internal static RenderTexture2D LoadTarget(int width, int height)
    {
        var t = Raylib.LoadRenderTexture(width, height);
        if (t.Id == 0) return t;
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    /// <summary>Everything still on the GPU goes: the scene that used it is gone.</summary>
    public void ReleaseAll()
    {
        for (int i = meshes.Count - 1; i >= 0; i--) Unload(meshes[i]);
        for (int i = textures.Count - 1; i >= 0; i--) Unload(textures[i]);
        foreach (var g in targets)
        {
            if (!g.Live) continue;
            g.Unload();
            if (g.Owner != null && ReferenceEquals(g.Owner.NativeHandle, g)) g.Owner.NativeHandle = null;
        }
        targets.Clear();
        LiveRenderTargets = 0;
    }

    public void Dispose() => ReleaseAll();
}
