// Draws the 3D scene with Raylib: cameras with a render texture first (by depth), then the screen
// camera (Camera.main). Each camera clears to the sky gradient or its colour, draws the merged
// static scenery and the other visible renderers opaque first, then see-through ones back to front.
// GPU copies are made on first draw and released with their renderers or the scene.
// NOTE: the draw loop allocates nothing; keep LINQ, closures and foreach over interfaces out of it.
using System.Numerics;
using Raylib_cs;

using Velmo.Platform.UI;

namespace Velmo.Platform.Rendering;

using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

/// <summary>What the renderer keeps for one mesh renderer.</summary>
internal sealed class RenderItem
{
    public RenderItem(MeshRenderer renderer, RenderService owner) { Renderer = renderer; Owner = owner; }
    public readonly MeshRenderer Renderer;
    public readonly RenderService Owner;
    /// <summary>The renderer's list this item is in (shown or dormant), and its place there.</summary>
    public List<RenderItem>? List;
    public int Index;
    public GpuMesh? Mesh;
    public GpuTexture? Texture;
    public Matrix4x4 World;
    public int WorldVersion = int.MinValue;
    public Vector3 LocalMin, LocalMax, Min, Max;
    public Mesh? BoundsMesh;
    public int BoundsVersion = int.MinValue;
    // Static merging.
    public StaticBatch? Batch;
    public bool Demoted;
    public int Strikes;
    public MaterialSnapshot Snapshot;
    public Mesh? MergedMesh;
    public int MergedMeshVersion, MergedTransformVersion;
    // Instanced drawing: the group last joined, and the paint of the mesh it was looked up for.
    public object? InstanceGroup;
    public Mesh? PaintOf;
    public MeshPaints.Entry? Paint;
}

public sealed class RenderService : IRenderService
{
    /// <summary>The running runtime's renderer, if it is this service.</summary>
    internal static RenderService? Running => Runtime.Running?.Services.Renderer as RenderService;

    private readonly GpuResources gpu = new();
    private readonly StaticBatcher batcher;
    private readonly MeshInstancer instancer;
    private readonly SceneShader opaqueShader, cutoutShader, prelitShader;
    private RlMaterial material;
    private readonly MapPictureShader mapShader;
    // Renderers of objects that are shown; those of hidden objects (the levels not being played)
    // wait in dormant and cost nothing a frame. Each item knows its place in its list.
    private readonly List<RenderItem> items = new();
    private readonly List<RenderItem> dormant = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private Camera[] cameraOrder = new Camera[4];
    private RenderItem[] opaque = new RenderItem[256];
    private RenderItem[] transparent = new RenderItem[64];
    private RenderItem[] sorted = new RenderItem[64];
    private float[] sortedDepth = new float[64];
    private int opaqueCount, transparentCount;
    private bool disposed;
    private RenderTexture2D? scaledTarget;

    public RenderService()
    {
        batcher = new StaticBatcher(gpu);
        instancer = new MeshInstancer(gpu);
        opaqueShader = new SceneShader(cutout: false);
        cutoutShader = new SceneShader(cutout: true);
        prelitShader = new SceneShader(SceneShader.PrelitVertex, cutout: false);
        mapShader = new MapPictureShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = opaqueShader.Native;
    }

    // ---- what tests and benchmarks read ----
    /// <summary>Meshes drawn in the last frame, over every camera.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Triangles sent in the last frame, over every camera.</summary>
    public int TrianglesDrawn { get; private set; }
    public int StaticBatches => batcher.Batches.Count;
    public int StaticChunks => batcher.ChunkCount;
    public int LiveMeshes => gpu.LiveMeshes;
    public int LiveTextures => gpu.LiveTextures;
    public int LiveRenderTargets => gpu.LiveRenderTargets;
    public int MeshUploads => gpu.MeshUploads;
    /// <summary>Renderers that share a mesh drawn with one call per camera; off draws each on its own.</summary>
    public bool Instancing { get => instancer.Enabled; set => instancer.Enabled = value; }

    /// <summary>Off, camera pictures are read in the frame they are drawn (a benchmark's yardstick; see <see cref="GpuRenderTarget"/>).</summary>
    internal bool ShowFinishedPictures { get; set; } = true;
    /// <summary>On, opaque draws blend as see-through ones do, as they once did (a test's yardstick).</summary>
    internal bool BlendOpaque { get; set; }
    /// <summary>Off, merged scenery is lit at every draw as lone objects are, as it once was (a test's yardstick).</summary>
    internal bool PrelitScenery { get; set; } = true;
    /// <summary>
    /// Textures take the nearest of their mipmaps instead of blending the two nearest. Software GL
    /// then samples one level for every pixel, not two: a few per cent of its frame. Set before
    /// anything is drawn; the window host sets it on software GL.
    /// </summary>
    public bool NearestMipmaps { get => gpu.NearestMipmap; set => gpu.NearestMipmap = value; }
    /// <summary>Leaves out of the screen camera's view the merged scenery and sky that big buildings hide; off draws them all.</summary>
    public bool OcclusionCulling { get; set; } = true;
    /// <summary>Clusters of merged scenery the last frame's screen camera left out as hidden, and the occluders it drew.</summary>
    public int ClustersHidden { get; private set; }
    /// <summary>The main thread's time in the last frame's screen view on the depth picture and the tests of what to draw (frustum and occlusion).</summary>
    public double CullingMs { get; private set; }
    /// <summary>Of that, drawing the occluders into the depth picture.</summary>
    public double OccludersMs { get; private set; }
    public int OccludersDrawn => occlusion.Drawn;
    /// <summary>
    /// For tests: the culling draws as usual (clusters nearest first, the sky in pieces) but no
    /// occluder hides anything, so that a picture with it differs from one without only by what was hidden.
    /// </summary>
    internal bool OcclusionHidesNothing { get; set; }

    /// <summary>When set, every frame's camera passes and draws are added to it (the benchmark's replay).</summary>
    public DrawListRecording? Recording { get; set; }
    /// <summary>When set, counts the fragments and depth-passing samples of the screen camera's pass.</summary>
    internal GlCounters? MainViewCounters { get; set; }
    /// <summary>When set, counts the screen camera's fragments draw by draw, per material or object (slow).</summary>
    internal DrawCostLog? MainViewCosts { get; set; }
    private DrawCostLog? activeCosts;

    /// <summary>See <see cref="DrawCostLog.DepthOrderProbe"/>; needs the window.</summary>
    internal IEnumerable<string> ProbeDepthOrder() => DrawCostLog.DepthOrderProbe(opaqueShader, cutoutShader);
    /// <summary>
    /// The Raylib texture behind a Texture2D (uploaded now if needed) or a RenderTexture, for the GUI
    /// and UI drawing. It stays valid until the scene unloads; ask again each frame.
    /// NOTE: a render texture's image is upside down in Raylib: draw it with a negative source height.
    /// </summary>
    internal static bool TryGetNativeTexture(Texture? texture, out RlTexture native)
    {
        native = default;
        var r = Running;
        if (r == null || r.disposed || texture == null) return false;
        switch (texture)
        {
            case Texture2D t:
                var g = r.gpu.Texture(t);
                g.Pinned = true;
                native = g.Native;
                return true;
            case RenderTexture rt:
                native = r.gpu.Target(rt).Shown(Time.frameCount, newest: !r.ShowFinishedPictures).Texture;
                return true;
            default:
                return false;
        }
    }

    /// <summary>As above, with <paramref name="flipY"/> set for render textures, which must be drawn upside down.</summary>
    internal static bool TryGetNativeTexture(Texture? texture, out RlTexture native, out bool flipY)
    {
        flipY = texture is RenderTexture;
        return TryGetNativeTexture(texture, out native);
    }

    /// <summary>The size of the GPU texture behind <paramref name="texture"/>, for callers that cannot name Raylib's types.</summary>
    internal static (int width, int height)? NativeTextureSize(Texture texture) =>
        TryGetNativeTexture(texture, out var native) ? (native.Width, native.Height) : null;

    /// <summary>The GL name of the texture behind <paramref name="texture"/>, uploaded or brought up to date first.</summary>
    internal static uint? NativeTextureId(Texture texture) => TryGetNativeTexture(texture, out var native) ? native.Id : null;

    /// <summary>A render texture's pixels, RGBA with row 0 at the top, for tests and tools; null before its first use.</summary>
    internal static unsafe (int width, int height, byte[] rgba)? ReadPixels(RenderTexture rt)
    {
        if (Running == null || rt.NativeHandle is not GpuRenderTarget { Live: true } g) return null;
        var image = Raylib.LoadImageFromTexture(g.Newest.Texture);
        try
        {
            // Render textures are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return (image.Width, image.Height, rgba);
        }
        finally { Raylib.UnloadImage(image); }
    }

    // ---- registry ----

    public void ComponentAdded(Component c)
    {
        switch (c)
        {
            case MeshRenderer mr:
                var item = new RenderItem(mr, this);
                mr.RenderState = item;
                Enlist(item, mr.isActiveAndEnabled ? items : dormant);
                break;
            case Camera cam:
                cameras.Add(cam);
                break;
            case Light light:
                lights.Add(light);
                break;
            case Occluders o:
                occluders.Add(o);
                break;
        }
    }

    public void ComponentRemoved(Component c)
    {
        switch (c)
        {
            case MeshRenderer mr when mr.RenderState is RenderItem item:
                batcher.Leave(item, demote: true);
                gpu.Release(item.Mesh); item.Mesh = null;
                gpu.Release(item.Texture); item.Texture = null;
                Delist(item);
                mr.RenderState = null;
                break;
            case Camera cam:
                cameras.Remove(cam);
                break;
            case Light light:
                lights.Remove(light);
                break;
            case Occluders o:
                occluders.Remove(o);
                break;
        }
    }

    /// <summary>A renderer's object was shown or the renderer enabled: it is drawn from this frame on.</summary>
    internal void RendererShown(RenderItem item)
    {
        if (item.List == dormant) { Delist(item); Enlist(item, items); }
    }

    /// <summary>A renderer's object was hidden or the renderer disabled: it leaves its batch and the frame's walk.</summary>
    internal void RendererHidden(RenderItem item)
    {
        if (item.List != items) return;
        if (item.Batch != null) batcher.Leave(item, demote: false);
        Delist(item);
        Enlist(item, dormant);
    }

    private static void Enlist(RenderItem item, List<RenderItem> list)
    {
        item.List = list;
        item.Index = list.Count;
        list.Add(item);
    }

    private static void Delist(RenderItem item)
    {
        var list = item.List;
        if (list == null) return;
        int last = list.Count - 1;
        if (item.Index <= last && list[item.Index] == item)
        {
            list[item.Index] = list[last];
            list[item.Index].Index = item.Index;
            list.RemoveAt(last);
        }
        item.List = null;
    }

    public void SceneUnloaded()
    {
        // NOTE: a load comes at the end of a frame whose pictures still wait in Raylib's batch;
        // drawn after their textures are released, they would show black for that frame.
        if (NativeWindow.IsReady) Rlgl.DrawRenderBatchActive();
        eyeFrame = -1;
        foreach (var item in items) item.Renderer.RenderState = null;
        foreach (var item in dormant) item.Renderer.RenderState = null;
        items.Clear();
        dormant.Clear();
        cameras.Clear();
        lights.Clear();
        occluders.Clear();
        batcher.Clear();
        instancer.Clear();
        foreach (var map in maps.Values) map.Unload();
        maps.Clear();
        gpu.ReleaseAll();
    }

    // ---- the frame ----

    // Set by Prepare(runtime), taken by the Draw that follows it.
    private bool prepared;

    /// <summary>
    /// What to draw this frame and where: CPU work (but for the upload of a mesh that changed), so
    /// that the window host runs it while the GL still draws the frame before.
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        if (disposed) return;
        runtime.Services.Profiler?.Enter(ProfileSection.DrawPrep);
        DrawCalls = 0;
        TrianglesDrawn = 0;
        Recording?.BeginFrame();
        Prepare();
        prepared = true;
        // Room for the clusters of any chunk, made in the frame that built them rather than the
        // first frame a big chunk comes into view.
        if (clusterOrder.Length < batcher.MostClusters)
        {
            clusterOrder = new int[batcher.MostClusters];
            clusterDistance = new float[batcher.MostClusters];
        }
        PlanScreen();
    }

    public void Draw(Runtime runtime)
    {
        if (disposed) return;
        var profiler = runtime.Services.Profiler;
        profiler?.Enter(ProfileSection.DrawPrep);
        if (!prepared) Prepare(runtime);
        prepared = false;
        int n = SortCameras();
        var main = ScreenCamera(n);
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // The screen is cleared before the cameras that draw into textures: software GL then clears
        // it while those are sent, instead of with the screen's own draws after the frame is sent.
        bool clearedFirst = main != null && Straight(width, height);
        if (clearedFirst)
        {
            profiler?.Enter(ProfileSection.MainCamera);
            Raylib.ClearBackground(ClearColour(main!));
        }
        for (int i = 0; i < n; i++)
        {
            var cam = cameraOrder[i];
            if (cam.targetTexture == null) continue;
            profiler?.Enter(ProfileSection.MinimapCamera);
            var target = gpu.Target(cam.targetTexture).DrawInto(Time.frameCount);
            var map = MapFor(cam, target.Texture.Height);
            Raylib.BeginTextureMode(target);
            DrawCamera(cam, target.Texture.Width, target.Texture.Height, target, map);
            Raylib.EndTextureMode();
        }
        profiler?.Enter(ProfileSection.MainCamera);
        if (main != null)
        {
            var counters = MainViewCounters;
            if (counters != null) { Rlgl.DrawRenderBatchActive(); counters.Begin(); }
            DrawMain(main, width, height, clearedFirst);
            counters?.End();
        }
        else Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Array.Clear(cameraOrder, 0, n);
        Recording?.EndFrame();
    }

    /// <summary>The last camera without a target of its own, in the sorted order of the first n.</summary>
    private Camera? ScreenCamera(int n)
    {
        for (int i = n - 1; i >= 0; i--)
            if (cameraOrder[i].targetTexture == null) return cameraOrder[i];
        return null;
    }

    /// <summary>Whether the screen camera draws straight to the screen, not at the render scale into a texture.</summary>
    private static bool Straight(int width, int height) => DisplaySettings.Scaled(width) >= width && DisplaySettings.Scaled(height) >= height;

    private static RlColor ClearColour(Camera cam) => cam.clearFlags == CameraClear.Sky ? ToRl(RenderSettings.skyHorizon) : ToRl(cam.backgroundColor);

    /// <summary>The screen camera: straight to the screen, or at the render scale into a texture stretched over it.</summary>
    private void DrawMain(Camera main, int width, int height, bool cleared)
    {
        int w = DisplaySettings.Scaled(width), h = DisplaySettings.Scaled(height);
        if (Straight(width, height))
        {
            DrawCamera(main, width, height, null, cleared: cleared);
            return;
        }
        if (!scaledTarget.HasValue || scaledTarget.Value.Texture.Width != w || scaledTarget.Value.Texture.Height != h)
        {
            if (scaledTarget.HasValue) Raylib.UnloadRenderTexture(scaledTarget.Value);
            scaledTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(scaledTarget.Value.Texture, TextureFilter.Bilinear);
        }
        var target = scaledTarget.Value;
        Raylib.BeginTextureMode(target);
        DrawCamera(main, w, h, target);
        Raylib.EndTextureMode();
        // NOTE: render textures are upside down in Raylib, hence the negative source height.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
    }

    /// <summary>Once a frame: world matrices and bounds, static merging, the lists of what to draw.</summary>
    private void Prepare()
    {
        opaqueCount = 0;
        transparentCount = 0;
        instancer.BeginFrame();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var r = item.Renderer;
            var mesh = r.mesh;
            var mat = r.sharedMaterial;
            bool visible = r.isActiveAndEnabled && mesh != null && mat != null && mesh.vertices.Length > 0 && mesh.triangles.Length >= 3;
            if (item.Batch != null)
            {
                if (!visible) { batcher.Leave(item, demote: false); continue; }
                if (StaticBatcher.StillMatches(item, mesh, mat!)) continue;
                batcher.Leave(item, demote: true);
            }
            if (!visible) continue;
            UpdateBounds(item, mesh!);
            if (StaticBatcher.CanMerge(item, mesh!, mat!))
            {
                // Its own GPU copy is not needed while the batch draws it.
                gpu.Release(item.Mesh); item.Mesh = null;
                gpu.Release(item.Texture); item.Texture = null;
                batcher.Add(item);
                continue;
            }
            Acquire(item, mesh!, mat!);
            if (mat!.shader == ShaderKind.Transparent) Push(ref transparent, ref transparentCount, item);
            else if (!instancer.Offer(item, mat)) Push(ref opaque, ref opaqueCount, item);
        }
        instancer.ReturnLoners(ref opaque, ref opaqueCount);
        frameLight = CurrentLight();
        batcher.Flush(Prelit ? frameLight : null);
    }

    private static void Push(ref RenderItem[] list, ref int count, RenderItem item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    private static void UpdateBounds(RenderItem item, Mesh mesh)
    {
        if (!ReferenceEquals(item.BoundsMesh, mesh) || item.BoundsVersion != mesh.Version)
        {
            (item.LocalMin, item.LocalMax) = mesh.Bounds();
            item.BoundsMesh = mesh;
            item.BoundsVersion = mesh.Version;
            item.WorldVersion = int.MinValue;
        }
        int v = item.Renderer.transform.Version;
        if (v != item.WorldVersion)
        {
            item.World = item.Renderer.transform.localToWorldMatrix;
            item.WorldVersion = v;
            Frustum.TransformBounds(item.LocalMin, item.LocalMax, item.World, out item.Min, out item.Max);
        }
    }

    private void Acquire(RenderItem item, Mesh mesh, Material mat)
    {
        if (item.Mesh == null || !item.Mesh.Live || !ReferenceEquals(item.Mesh.Owner, mesh))
        {
            gpu.Release(item.Mesh);
            item.Mesh = gpu.Mesh(mesh);
            item.Mesh.Users++;
        }
        else if (item.Mesh.Version != mesh.Version) gpu.Mesh(mesh);
        var tex = mat.mainTexture;
        if (tex == null) { gpu.Release(item.Texture); item.Texture = null; }
        else if (item.Texture == null || !item.Texture.Live || !ReferenceEquals(item.Texture.Owner, tex))
        {
            gpu.Release(item.Texture);
            item.Texture = gpu.Texture(tex);
            item.Texture.Users++;
        }
        else if (item.Texture.Version != tex.Version) gpu.Texture(tex);
    }

    private int SortCameras()
    {
        int n = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.isActiveAndEnabled) continue;
            if (n == cameraOrder.Length) Array.Resize(ref cameraOrder, n * 2);
            // Insertion by depth, render-texture cameras first; equal depths keep their order.
            int j = n++;
            while (j > 0 && Before(c, cameraOrder[j - 1])) { cameraOrder[j] = cameraOrder[j - 1]; j--; }
            cameraOrder[j] = c;
        }
        return n;

        static bool Before(Camera a, Camera b)
        {
            bool at = a.targetTexture != null, bt = b.targetTexture != null;
            if (at != bt) return at;
            return a.depth < b.depth;
        }
    }

    /// <summary>The first shown light's colour as the sun's, along the scene's sun direction, and the ambient light.</summary>
    private SceneLight CurrentLight()
    {
        var sunColor = new Vector3(1f, 0.95f, 0.86f) * 0.92f;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled) continue;
            sunColor = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            break;
        }
        var sunDir = RenderSettings.sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(RenderSettings.sunDirection) : -Vector3.UnitY;
        return new SceneLight(sunDir, sunColor, Rgb(RenderSettings.ambientLight));
    }

    // The light of this frame, taken in Prepare.
    private SceneLight frameLight;

    private bool Prelit => PrelitScenery && prelitShader.Compiled;

    private void SetFrame(Vector3 pos, Vector3 fwd, bool fog, float fogStart, float fogEnd)
    {
        var forward = Vector3.Normalize(fwd);
        var fogRgb = Rgb(RenderSettings.fogColor);
        opaqueShader.SetFrame(frameLight, pos, forward, fog, fogStart, fogEnd, fogRgb);
        cutoutShader.SetFrame(frameLight, pos, forward, fog, fogStart, fogEnd, fogRgb);
        prelitShader.SetFrame(frameLight, pos, forward, fog, fogStart, fogEnd, fogRgb);
        instancer.SetFrame(frameLight, pos, forward, fog, fogStart, fogEnd, fogRgb);
    }

    /// <summary>The shader a merged chunk is drawn with; its GPU normals lit again first if this frame's light is not theirs.</summary>
    private SceneShader ChunkShader(BatchChunk chunk)
    {
        SceneLight? want = Prelit ? frameLight : null;
        if (chunk.LitBy != want) Relight(chunk, want);
        return want.HasValue ? prelitShader : opaqueShader;
    }

    private Vector3[] relit = Array.Empty<Vector3>();

    private unsafe void Relight(BatchChunk chunk, SceneLight? light)
    {
        chunk.LitBy = light;
        var normals = chunk.Normals;
        var g = chunk.Mesh;
        if (!g.Live || g.Native.VertexCount != normals.Length) return;
        var values = normals;
        if (light is { } l)
        {
            if (relit.Length < normals.Length) relit = new Vector3[normals.Length];
            l.Fill(normals, relit, chunk.Batch.Key.Shader != ShaderKind.Unlit);
            values = relit;
        }
        fixed (Vector3* q = values) Raylib.UpdateMeshBuffer(g.Native, 2, q, normals.Length * sizeof(Vector3), 0);
    }

    /// <summary>
    /// What one camera pass draws and from where: the camera's matrices, and for the screen camera
    /// the depth picture and the sorted list of what is not hidden. CPU work only, so that the
    /// screen camera's plan is made in Prepare, while the GL still draws the frame before.
    /// </summary>
    private sealed class ViewPlan
    {
        public Camera? Camera;
        public int Width, Height, Frame = -1;
        public Vector3 Pos, Fwd, Up;
        public float Near, Far, FogStart, FogEnd;
        public Matrix4x4 ViewProj;
        public Frustum Frustum;
        public bool Cull;
        public object[] Queued = new object[256];
        public long[] Keys = new long[256];
        public int Count;

        public bool Fits(Camera cam, int width, int height) =>
            ReferenceEquals(Camera, cam) && Width == width && Height == height && Frame == Time.frameCount;

        public void Clear()
        {
            Array.Clear(Queued, 0, Count);
            Count = 0;
            Camera = null;
            Frame = -1;
        }
    }

    // The screen camera's plan, made in Prepare; the texture cameras' plans, made as they draw.
    private readonly ViewPlan screenPlan = new(), passPlan = new();

    // The screen camera's last planned position, kept past the plan (which is cleared once drawn).
    private Vector3 eye;
    private int eyeFrame = -1;

    /// <summary>
    /// Where the screen's camera stood in the last frame or the one before, the point that distances for stand-ins are
    /// measured from; false when no screen view has been planned lately, or stand-ins are not in use.
    /// </summary>
    internal static bool RecentEye(out Vector3 eye)
    {
        var running = Running;
        bool recent = running != null && running.instancer.InUse && running.eyeFrame >= 0 && Time.frameCount - running.eyeFrame <= 2;
        eye = recent ? running!.eye : default;
        return recent;
    }

    /// <summary>The screen camera's plan for this frame, at the size DrawMain will draw it.</summary>
    private void PlanScreen()
    {
        int n = SortCameras();
        var main = ScreenCamera(n);
        Array.Clear(cameraOrder, 0, n);
        if (main == null) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        int w = DisplaySettings.Scaled(width), h = DisplaySettings.Scaled(height);
        if (Straight(width, height)) (w, h) = (width, height);
        Plan(screenPlan, main, w, h, null);
        eye = screenPlan.Pos;
        eyeFrame = screenPlan.Frame;
    }

    /// <summary>Fills the plan for one pass of the camera at this size; the screen camera's also stages the instancer's.</summary>
    private void Plan(ViewPlan p, Camera cam, int width, int height, MapCache? map)
    {
        p.Clear();
        p.Camera = cam; p.Width = width; p.Height = height; p.Frame = Time.frameCount;
        var t = cam.transform;
        var pos = p.Pos = t.position;
        p.Fwd = t.forward;
        p.Up = t.up;
        float aspect = width / (float)Math.Max(1, height);
        // The player's draw distance is for the view on the screen, not the map's camera.
        bool screen = cam.targetTexture == null;
        float near = p.Near = Math.Max(0.01f, cam.nearClipPlane);
        float far = p.Far = Math.Max(near + 0.01f, screen ? DisplaySettings.FarClip(cam.farClipPlane) : cam.farClipPlane);
        var view = Matrix4x4.CreateLookAt(pos, pos + p.Fwd, p.Up);
        var proj = cam.orthographic
            ? Matrix4x4.CreateOrthographic(cam.orthographicSize * 2f * aspect, cam.orthographicSize * 2f, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(cam.fieldOfView, 1f, 179f) * Mathf.Deg2Rad, aspect, near, far);
        p.ViewProj = view * proj;
        (p.FogStart, p.FogEnd) = screen ? DisplaySettings.Fog(RenderSettings.fogStart, RenderSettings.fogEnd) : (RenderSettings.fogStart, RenderSettings.fogEnd);

        var frustum = p.Frustum = Frustum.FromViewProjection(p.ViewProj);
        long cullStart = screen ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        bool cull = p.Cull = screen && map == null && !cam.orthographic && BuildOcclusion(frustum, view, proj, width, height, near, far, pos);
        if (screen) OccludersMs = System.Diagnostics.Stopwatch.GetElapsedTime(cullStart).TotalMilliseconds;
        var batches = batcher.Batches;
        // Nearest first, flat ground after everything that stands on it: what a nearer draw hides
        // fails the depth test before it is shaded.
        for (int b = 0; b < batches.Count && map == null; b++)
        {
            var batch = batches[b];
            for (int c = 0; c < batch.Chunks.Count; c++)
            {
                var chunk = batch.Chunks[c];
                if (frustum.Intersects(chunk.Min, chunk.Max) && (!cull || VisibleClusters(chunk, frustum, pos)))
                    Queue(p, chunk, chunk.Min, chunk.Max, pos);
            }
        }
        for (int i = 0; i < opaqueCount; i++)
        {
            var item = opaque[i];
            if (frustum.Intersects(item.Min, item.Max) && !(cull && occlusion.IsHidden(item.Min, item.Max)))
                Queue(p, item, item.Min, item.Max, pos);
        }
        Array.Sort(p.Keys, p.Queued, 0, p.Count);
        if (!screen) return;
        instancer.Plan(frustum, pos, cull ? occlusion : null);
        CullingMs = System.Diagnostics.Stopwatch.GetElapsedTime(cullStart).TotalMilliseconds;
    }

    /// <param name="cleared">The target was cleared to the camera's colour already this frame.</param>
    private void DrawCamera(Camera cam, int width, int height, RenderTexture2D? target, MapCache? map = null, bool cleared = false)
    {
        bool screen = cam.targetTexture == null;
        var p = screen ? screenPlan : passPlan;
        if (!p.Fits(cam, width, height)) Plan(p, cam, width, height, map);
        var pos = p.Pos;
        var fwd = p.Fwd;
        var up = p.Up;
        float near = p.Near, far = p.Far;
        var viewProj = p.ViewProj;
        var frustum = p.Frustum;
        bool cull = p.Cull;
        var (fogStart, fogEnd) = (p.FogStart, p.FogEnd);

        activeCosts = screen ? MainViewCosts : null;
        if (activeCosts != null) activeCosts.Frames++;
        bool sky = cam.clearFlags == CameraClear.Sky;
        var clear = ClearColour(cam);
        if (!cleared) Raylib.ClearBackground(clear);

        var rc = new Camera3D(pos, pos + fwd, up, cam.orthographic ? cam.orthographicSize * 2f : cam.fieldOfView,
            cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        double defaultNear = Rlgl.GetCullDistanceNear(), defaultFar = Rlgl.GetCullDistanceFar();
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(rc);
        Recording?.BeginPass(target.HasValue, target.GetValueOrDefault(), rc, near, far, clear, clearedFirst: cleared);
        SetFrame(pos, fwd, RenderSettings.fog, fogStart, fogEnd);

        if (map != null) DrawMapPicture(map, clear);
        var queued = p.Queued;
        // Opaque draws cover what is behind them: blended, software GL would read every pixel back for nothing.
        bool unblended = !BlendOpaque;
        if (unblended) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); }
        for (int i = 0; i < p.Count; i++)
        {
            if (queued[i] is RenderItem item) { DrawItem(item); continue; }
            var chunk = (BatchChunk)queued[i];
            var batch = chunk.Batch;
            RlTexture tex = batch.Key.Texture != null ? gpu.Texture(batch.Key.Texture).Native : GpuResources.WhiteTexture;
            if (chunk.RangeInts > 0) DrawRanges(chunk, tex);
            else DrawOne(chunk.Mesh, tex, Color.white, Vector2.One, Vector2.Zero, batch.Key.Emission, batch.Key.Shader, Matrix4x4.Identity, batch, ChunkShader(chunk));
        }
        p.Clear();
        // Before the sky, so that the sky behind traffic and walkers fails the depth test unshaded.
        instancer.Draw(frustum, pos, map != null, Recording, cull ? occlusion : null, planned: screen);
        DrawCalls += instancer.Draws;
        TrianglesDrawn += instancer.Triangles;
        if (unblended) Rlgl.EnableColorBlend();
        if (sky)
        {
            // The sky goes behind what is drawn: 2D shapes lie on the far plane, so with the depth
            // test on only the pixels nothing covers are shaded. See-through things come after it.
            Raylib.EndMode3D();
            activeCosts?.Begin();
            Rlgl.EnableDepthTest();
            if (cull) DrawSkyUncovered(cam, pos, fwd, viewProj, width, height);
            else DrawSky(cam, pos, fwd, viewProj, width, height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            activeCosts?.End("sky", 0);
            Raylib.BeginMode3D(rc);
        }
        if (transparentCount > 0)
        {
            int visible = 0;
            if (sorted.Length < transparent.Length)
            {
                Array.Resize(ref sorted, transparent.Length);
                Array.Resize(ref sortedDepth, transparent.Length);
            }
            for (int i = 0; i < transparentCount; i++)
            {
                var item = transparent[i];
                if (!frustum.Intersects(item.Min, item.Max)) continue;
                if (map != null && map.Pictured(item)) continue;
                // Negative distance: an ascending sort puts the farthest first.
                sorted[visible] = item;
                sortedDepth[visible++] = -Vector3.DistanceSquared((item.Min + item.Max) * 0.5f, pos);
            }
            Array.Sort(sortedDepth, sorted, 0, visible);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < visible; i++) DrawItem(sorted[i]);
            Rlgl.EnableDepthMask();
            Array.Clear(sorted, 0, visible);
        }
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(defaultNear, defaultFar);
        Recording?.EndPass();
        activeCosts = null;
    }

    /// <summary>Metres of the sort key that put flat ground after everything else.</summary>
    private const float FlatLast = 1e6f;

    private static void Queue(ViewPlan p, object what, Vector3 min, Vector3 max, Vector3 eye)
    {
        int count = p.Count;
        if (count == p.Queued.Length)
        {
            Array.Resize(ref p.Queued, count * 2);
            Array.Resize(ref p.Keys, count * 2);
        }
        // Distance from the eye to the box, nothing when inside it.
        var d = Vector3.Max(Vector3.Max(min - eye, eye - max), Vector3.Zero);
        float key = d.Length() + (max.Y - min.Y < 0.5f ? FlatLast : 0f);
        // Equal distances keep the order they came in (the sort is not stable), so that leaving a
        // hidden chunk out never changes which of two touching surfaces is drawn first.
        p.Keys[count] = ((long)BitConverter.SingleToInt32Bits(key) << 32) | (uint)count;
        p.Queued[count] = what;
        p.Count = count + 1;
    }

    /// <summary>
    /// What a camera that looks straight down (the map) sees of the merged static scenery, drawn
    /// once into a texture at the map's own scale and height; each frame draws it as one quad, then
    /// only what moves. Taken again when the merged scenery or the camera's scale or height changes.
    /// </summary>
    internal sealed class MapCache
    {
        public RenderTexture2D Target;
        public bool Live;
        public GpuMesh? Ground;
        public int Rebuilds = -1;
        public float Size, Height, Y;

        /// <summary>
        /// See-through scenery in the picture: static, or wider than the map shows twice over (the
        /// sea). Drawn each frame over the picture, it would cover the land that hid it.
        /// </summary>
        public bool Pictured(RenderItem item)
        {
            float wide = 4f * Size;
            return item.Renderer.gameObject.isStatic || (item.Max.X - item.Min.X > wide && item.Max.Z - item.Min.Z > wide);
        }

        public void Unload()
        {
            if (Live) Raylib.UnloadRenderTexture(Target);
            Live = false;
        }
    }

    private readonly Dictionary<Camera, MapCache> maps = new();
    /// <summary>Largest side of a map picture; a bigger city is pictured at a coarser scale.</summary>
    private const int MaxMapSide = 4096;

    private MapCache? MapFor(Camera cam, int targetHeight)
    {
        if (!cam.orthographic || Vector3.Dot(cam.transform.forward, -Vector3.UnitY) < 0.9999f || batcher.Batches.Count == 0) return null;
        if (!maps.TryGetValue(cam, out var map)) maps[cam] = map = new MapCache();
        float y = cam.transform.position.Y;
        if (map.Live && map.Rebuilds == batcher.Rebuilds && map.Size == cam.orthographicSize && map.Height == targetHeight && MathF.Abs(map.Y - y) < 0.01f)
            return map;
        map.Unload();
        if (map.Ground != null) { gpu.Release(map.Ground); map.Ground = null; }
        map.Rebuilds = batcher.Rebuilds; map.Size = cam.orthographicSize; map.Height = targetHeight; map.Y = y;

        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var b in batcher.Batches)
            foreach (var c in b.Chunks) { min = Vector3.Min(min, c.Min); max = Vector3.Max(max, c.Max); }
        // The sea reaches past the city: the picture takes it in as far as the map can look out from the city's edge.
        var margin = new Vector3(3f * cam.orthographicSize, 0, 3f * cam.orthographicSize);
        var (cityMin, cityMax) = (min - margin, max + margin);
        for (int i = 0; i < transparentCount; i++)
            if (map.Pictured(transparent[i]))
            {
                min = Vector3.Min(min, Vector3.Max(transparent[i].Min, cityMin));
                max = Vector3.Max(max, Vector3.Min(transparent[i].Max, cityMax));
            }
        float perMetre = targetHeight / (2f * cam.orthographicSize);
        float dx = max.X - min.X, dz = max.Z - min.Z;
        perMetre = MathF.Min(perMetre, MaxMapSide / MathF.Max(dx, dz));
        int w = Math.Max(1, (int)MathF.Ceiling(dx * perMetre)), h = Math.Max(1, (int)MathF.Ceiling(dz * perMetre));
        // The picture spans whole pixels.
        max.X = min.X + w / perMetre; max.Z = min.Z + h / perMetre;

        map.Target = Raylib.LoadRenderTexture(w, h);
        map.Live = true;
        Raylib.SetTextureFilter(map.Target.Texture, TextureFilter.Bilinear);
        var centre = new Vector3((min.X + max.X) * 0.5f, y, (min.Z + max.Z) * 0.5f);
        float near = Math.Max(0.01f, cam.nearClipPlane), far = Math.Max(near + 0.01f, cam.farClipPlane);
        var recording = Recording;
        Recording = null;
        Raylib.BeginTextureMode(map.Target);
        Raylib.ClearBackground(ToRl(cam.backgroundColor));
        double defaultNear = Rlgl.GetCullDistanceNear(), defaultFar = Rlgl.GetCullDistanceFar();
        Rlgl.SetClipPlanes(near, far);
        var north = -Vector3.UnitZ;
        Raylib.BeginMode3D(new Camera3D(centre, centre - Vector3.UnitY, north, h / perMetre, CameraProjection.Orthographic));
        SetFrame(centre, -Vector3.UnitY, RenderSettings.fog, RenderSettings.fogStart, RenderSettings.fogEnd);
        foreach (var b in batcher.Batches)
        {
            RlTexture tex = b.Key.Texture != null ? gpu.Texture(b.Key.Texture).Native : GpuResources.WhiteTexture;
            foreach (var c in b.Chunks)
                DrawOne(c.Mesh, tex, Color.white, Vector2.One, Vector2.Zero, b.Key.Emission, b.Key.Shader, Matrix4x4.Identity, null, ChunkShader(c));
        }
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++)
            if (map.Pictured(transparent[i])) DrawItem(transparent[i]);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Rlgl.SetClipPlanes(defaultNear, defaultFar);
        Recording = recording;

        // Under everything that moves. Render textures are stored bottom row first: the south edge is row 0.
        float groundY = min.Y - 0.5f;
        var quad = new Mesh
        {
            name = "map picture",
            vertices = [new(min.X, groundY, min.Z), new(min.X, groundY, max.Z), new(max.X, groundY, max.Z), new(max.X, groundY, min.Z)],
            normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            uv = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        map.Ground = gpu.Owned(quad);
        map.Ground.Users = 1;
        return map;
    }

    /// <summary>The static city on the map, from the picture taken once from above, over the map's texture cleared to <paramref name="clear"/>.</summary>
    private unsafe void DrawMapPicture(MapCache map, RlColor clear)
    {
        var ground = map.Ground!;
        if (!ground.Drawable) return;
        var white = new RlColor(255, 255, 255, 255);
        // Without the picture's shader, Raylib's own blends the texels over the clear colour.
        bool own = mapShader.Compiled;
        Rlgl.DrawRenderBatchActive();
        if (own)
        {
            Rlgl.DisableColorBlend();
            mapShader.SetBackground(clear);
        }
        material.Maps[0].Texture = map.Target.Texture;
        material.Maps[0].Color = white;
        material.Shader = own ? mapShader.Native : new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.DrawMesh(ground.Native, material, Matrix4x4.Identity);
        if (own) Rlgl.EnableColorBlend();
        Recording?.Draw(ground, Matrix4x4.Identity, map.Target.Texture, white, false);
        DrawCalls++;
        TrianglesDrawn += ground.Native.TriangleCount;
    }

    private void DrawItem(RenderItem item)
    {
        var mat = item.Renderer.sharedMaterial;
        var tex = item.Texture is { Live: true } t ? t.Native : GpuResources.WhiteTexture;
        DrawOne(item.Mesh!, tex, mat.color, mat.mainTextureScale, mat.mainTextureOffset, mat.emission, mat.shader, item.World, item);
    }

    /// <param name="what">The batch or item drawn, for <see cref="MainViewCosts"/>.</param>
    /// <param name="shader">The shader, when not the one of its kind (merged scenery's).</param>
    private unsafe void DrawOne(GpuMesh mesh, RlTexture tex, Color color, Vector2 uvScale, Vector2 uvOffset, Color emission, ShaderKind kind, in Matrix4x4 world, object? what = null, SceneShader? shader = null)
    {
        if (!mesh.Drawable) return;
        material.Maps[0].Texture = tex;
        material.Maps[0].Color = ToRl(color);
        shader ??= kind == ShaderKind.Transparent ? cutoutShader : opaqueShader;
        material.Shader = shader.Native;
        shader.SetMaterial(uvScale, uvOffset, Rgb(emission), kind != ShaderKind.Unlit);
        // Raylib takes matrices in column-vector layout: the transpose of System.Numerics'.
        var transform = Matrix4x4.Transpose(world);
        activeCosts?.Begin();
        Raylib.DrawMesh(mesh.Native, material, transform);
        activeCosts?.End(CostLabel(what, kind), mesh.Native.TriangleCount);
        Recording?.Draw(mesh, transform, tex, material.Maps[0].Color, kind == ShaderKind.Transparent);
        DrawCalls++;
        TrianglesDrawn += mesh.Native.TriangleCount;
    }

    private static string CostLabel(object? what, ShaderKind kind) => what switch
    {
        StaticBatch b => $"static {kind} {b.Key.Texture?.name ?? "untextured"}",
        RenderItem i => $"{(i.Renderer.gameObject.isStatic ? "static, own" : "moving")} {kind} {i.Renderer.gameObject.name}",
        _ => $"other {kind}",
    };

    /// <summary>Over a clear to skyHorizon: sky gradient from skyHorizon at the horizon line to skyTop at 30 degrees up and above; horizon colour below.</summary>
    private static void DrawSky(Camera cam, Vector3 pos, Vector3 fwd, Matrix4x4 viewProj, int width, int height)
    {
        var top = ToRl(RenderSettings.skyTop);
        var horizon = ToRl(RenderSettings.skyHorizon);
        var (y0, span) = SkyLines(cam, pos, fwd, viewProj, height);
        if (y0 > 0) Raylib.DrawRectangle(0, 0, width, y0, top);
        Raylib.DrawRectangleGradientV(0, y0, width, span, top, horizon);
    }

    /// <summary>Where the sky's gradient starts on screen and how tall it is, in whole pixels; above it the sky is skyTop.</summary>
    private static (int y0, int span) SkyLines(Camera cam, Vector3 pos, Vector3 fwd, Matrix4x4 viewProj, int height)
    {
        float horizonY = height;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        if (!cam.orthographic && flat.LengthSquared() > 1e-4f)
        {
            var far = pos + Vector3.Normalize(flat) * (cam.farClipPlane * 0.5f);
            var clip = Vector4.Transform(new Vector4(far, 1f), viewProj);
            if (clip.W > 1e-5f) horizonY = (1f - clip.Y / clip.W) * 0.5f * height;
            else horizonY = fwd.Y > 0 ? height : 0;
        }
        float span = cam.orthographic ? height
            : height * 0.5f * MathF.Tan(30f * Mathf.Deg2Rad) / MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        return ((int)(horizonY - span), Math.Max(1, (int)span));
    }

    // ---- occlusion culling of the screen camera's view ----

    private readonly List<Occluders> occluders = new();
    private readonly OcclusionBuffer occlusion = new();

    /// <summary>Draws the shown occluders in front of the eye into the coarse depth picture; false when none covers anything.</summary>
    private bool BuildOcclusion(in Frustum frustum, in Matrix4x4 view, in Matrix4x4 proj, int width, int height, float near, float far, Vector3 eye)
    {
        ClustersHidden = 0;
        occlusion.Begin(view, proj, width, height, near, far);
        if (!OcclusionCulling) return false;
        if (OcclusionHidesNothing) return true;
        // Room for every box at once, in the first frame of a scene: not in the first frame that
        // happens to see more of them than ever before.
        int room = 0;
        for (int i = 0; i < occluders.Count; i++) room += occluders[i].boxes.Length;
        if (occluderBoxes.Length < room)
        {
            occluderBoxes = new (Vector3, Vector3)[room];
            occluderDistance = new float[room];
        }
        int n = 0;
        for (int i = 0; i < occluders.Count; i++)
        {
            var o = occluders[i];
            if (!o.isActiveAndEnabled) continue;
            var at = o.transform.position;
            var boxes = o.boxes;
            for (int b = 0; b < boxes.Length; b++)
            {
                var min = boxes[b].Min + at; var max = boxes[b].Max + at;
                // Seen from below its foot a box would show the floor it does not have.
                if (eye.Y < min.Y || !frustum.Intersects(min, max)) continue;
                occluderBoxes[n] = (min, max);
                occluderDistance[n++] = Vector3.Max(Vector3.Max(min - eye, eye - max), Vector3.Zero).LengthSquared();
            }
        }
        // Nearest first: a building that those before it hide adds nothing and is not drawn.
        Array.Sort(occluderDistance, occluderBoxes, 0, n);
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var (min, max) = occluderBoxes[i];
            if (any && occlusion.IsHidden(min, max)) continue;
            any |= occlusion.AddOccluder(min, max);
        }
        return any;
    }

    private (Vector3 Min, Vector3 Max)[] occluderBoxes = new (Vector3, Vector3)[256];
    private float[] occluderDistance = new float[256];

    /// <summary>
    /// Whether any cluster of the chunk may show; sets the chunk's index ranges to draw, its shown
    /// clusters nearest first (none set means all of it in its own order).
    /// </summary>
    private bool VisibleClusters(BatchChunk chunk, in Frustum frustum, Vector3 eye)
    {
        chunk.RangeInts = 0;
        if (occlusion.IsHidden(chunk.Min, chunk.Max)) { ClustersHidden += chunk.Clusters.Length; return false; }
        var clusters = chunk.Clusters;
        if (clusters.Length <= 1) return true;
        int shown = 0;
        for (int c = 0; c < clusters.Length; c++)
        {
            ref readonly var cl = ref clusters[c];
            if (!frustum.Intersects(cl.Min, cl.Max) || occlusion.IsHidden(cl.Min, cl.Max)) continue;
            var d = Vector3.Max(Vector3.Max(cl.Min - eye, eye - cl.Max), Vector3.Zero).LengthSquared();
            // Insertion by distance: a few tens of clusters.
            int j = shown++;
            while (j > 0 && clusterDistance[j - 1] > d) { clusterDistance[j] = clusterDistance[j - 1]; clusterOrder[j] = clusterOrder[j - 1]; j--; }
            clusterDistance[j] = d; clusterOrder[j] = c;
        }
        ClustersHidden += clusters.Length - shown;
        if (shown == 0) return false;
        // Nearest first, so that less of what follows passes the depth test; runs that follow on in the index buffer join.
        int n = 0;
        var ranges = chunk.Ranges;
        for (int i = 0; i < shown; i++)
        {
            ref readonly var cl = ref clusters[clusterOrder[i]];
            if (n > 0 && ranges[n - 2] + ranges[n - 1] == cl.First) ranges[n - 1] += cl.Count;
            else { ranges[n++] = cl.First; ranges[n++] = cl.Count; }
        }
        chunk.RangeInts = n;
        return true;
    }

    private int[] clusterOrder = Array.Empty<int>();
    private float[] clusterDistance = Array.Empty<float>();

    /// <summary>A merged chunk's shown clusters in one call, with what <see cref="DrawOne"/> keeps count of.</summary>
    private unsafe void DrawRanges(BatchChunk chunk, RlTexture tex)
    {
        var mesh = chunk.Mesh;
        var batch = chunk.Batch;
        var ranges = chunk.Ranges.AsSpan(0, chunk.RangeInts);
        chunk.RangeInts = 0;
        if (!mesh.Drawable) return;
        material.Maps[0].Texture = tex;
        material.Maps[0].Color = ToRl(Color.white);
        var kind = batch.Key.Shader;
        var shader = ChunkShader(chunk);
        material.Shader = shader.Native;
        shader.SetMaterial(Vector2.One, Vector2.Zero, Rgb(batch.Key.Emission), kind != ShaderKind.Unlit);
        int triangles = 0;
        for (int i = 1; i < ranges.Length; i += 2) triangles += ranges[i] / 3;
        activeCosts?.Begin();
        RangeDraw.Draw(mesh.Native, material, ranges);
        activeCosts?.End(CostLabel(batch, kind), triangles);
        Recording?.Draw(mesh, Matrix4x4.Identity, tex, material.Maps[0].Color, kind == ShaderKind.Transparent, ranges);
        DrawCalls++;
        TrianglesDrawn += triangles;
    }

    /// <summary>The sky of <see cref="DrawSky"/>, drawn only over the tiles that no occluder covers whole.</summary>
    private void DrawSkyUncovered(Camera cam, Vector3 pos, Vector3 fwd, Matrix4x4 viewProj, int width, int height)
    {
        var top = RenderSettings.skyTop;
        var horizon = RenderSettings.skyHorizon;
        var (y0, span) = SkyLines(cam, pos, fwd, viewProj, height);
        int bottom = Math.Min(height, y0 + span);
        if (bottom <= 0) return;
        int tile = occlusion.TileSize;
        int rows = Math.Min(occlusion.Rows, (bottom + tile - 1) / tile);
        // A column has at most one run for every two rows: room for that once per window size,
        // not whenever a view breaks a column into more runs than before.
        if (skyRuns.Length < occlusion.Rows + 2) { skyRuns = new int[occlusion.Rows + 2]; prevRuns = new int[occlusion.Rows + 2]; }
        // Runs of uncovered rows per column; a column whose runs match the one before widens its rectangles.
        // NOTE: one Begin/End for all of them: Raylib moves each shape it ends a step nearer the eye,
        // and a few hundred steps would bring the sky in front of far buildings.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        int runCount = 0, prevCount = -1, prevX = 0;
        for (int c = 0; c <= occlusion.Columns; c++)
        {
            runCount = 0;
            if (c < occlusion.Columns)
                for (int r = 0; r < rows;)
                {
                    if (occlusion.Covered(c, r)) { r++; continue; }
                    int r0 = r;
                    while (r < rows && !occlusion.Covered(c, r)) r++;
                    skyRuns[runCount++] = r0 * tile;
                    skyRuns[runCount++] = Math.Min(r * tile, bottom);
                }
            if (prevCount >= 0 && c < occlusion.Columns && runCount == prevCount && skyRuns.AsSpan(0, runCount).SequenceEqual(prevRuns.AsSpan(0, runCount))) continue;
            if (prevCount > 0)
            {
                int x1 = Math.Min(c * tile, width);
                for (int i = 0; i < prevCount; i += 2) SkyPiece(prevX, x1, prevRuns[i], prevRuns[i + 1], y0, span, top, horizon);
            }
            skyRuns.AsSpan(0, runCount).CopyTo(prevRuns);
            prevCount = runCount;
            prevX = c * tile;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private int[] skyRuns = new int[32], prevRuns = new int[32];

    /// <summary>The sky's look from <paramref name="ya"/> to <paramref name="yb"/>: skyTop above the gradient, then the gradient's own colours there.</summary>
    private static void SkyPiece(int x0, int x1, int ya, int yb, int y0, int span, Color top, Color horizon)
    {
        if (ya < y0)
        {
            int end = Math.Min(yb, y0);
            SkyQuad(x0, x1, ya, end, ToRl(top), ToRl(top));
            ya = end;
        }
        if (yb <= ya) return;
        SkyQuad(x0, x1, ya, yb, ToRl(Color.Lerp(top, horizon, (ya - y0) / (float)span)), ToRl(Color.Lerp(top, horizon, (yb - y0) / (float)span)));
    }

    /// <summary>A rectangle as Raylib's vertical gradient draws it, into the quads already begun.</summary>
    private static void SkyQuad(int x0, int x1, int ya, int yb, RlColor upper, RlColor lower)
    {
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(x0, ya);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(x0, yb);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(x1, yb);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(x1, ya);
    }

    private static RlColor ToRl(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public unsafe void Dispose()
    {
        if (disposed) return;
        disposed = true;
        SceneUnloaded();
        opaqueShader.Dispose();
        cutoutShader.Dispose();
        prelitShader.Dispose();
        mapShader.Dispose();
        instancer.Dispose();
        if (scaledTarget.HasValue) Raylib.UnloadRenderTexture(scaledTarget.Value);
        scaledTarget = null;
        // The material's maps belong to us; the shader and textures were released above.
        Raylib.MemFree(material.Maps);
        material = default;
    }
}
