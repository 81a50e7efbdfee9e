// Static scenery merged into few meshes: objects marked isStatic are joined at their first draw,
// per material (texture, shader, emission) and per region of the map, into meshes of at most
// 65,535 vertices, with each object's colour and texture offset baked into its vertices.
// A merged object that is hidden, moved, re-meshed or re-coloured leaves its batch, and the
// batch is merged again from the others; an object that keeps doing so is drawn on its own.
// Inside a merged mesh the triangles are ordered by smaller cells (clusters), each a run of the
// index buffer with its own bounds, so that the screen camera can leave out the hidden ones.
// A merged mesh is lit as it is merged (see SceneLight): its GPU normals hold each vertex's light,
// and its world normals stay here to light it again when the light changes.
using System.Numerics;

namespace Velmo.Platform.Rendering;

internal readonly record struct MaterialSnapshot(Material? Ref, ShaderKind Shader, Texture2D? Texture, Color Color, Vector2 Offset, Vector2 Scale, Color Emission)
{
    public static MaterialSnapshot Of(Material m) => new(m, m.shader, m.mainTexture, m.color, m.mainTextureOffset, m.mainTextureScale, m.emission);
}

internal readonly record struct BatchKey(ShaderKind Shader, Texture2D? Texture, Color Emission, int CellX, int CellZ);

internal sealed class BatchChunk
{
    public StaticBatch Batch = null!;
    public GpuMesh Mesh = null!;
    public Vector3 Min, Max;
    public ChunkCluster[] Clusters = Array.Empty<ChunkCluster>();
    /// <summary>This frame's index ranges of the screen camera (first, count pairs), when only some clusters are drawn.</summary>
    public int[] Ranges = Array.Empty<int>();
    public int RangeInts;
    /// <summary>The vertices' normals in world space, in the order of the GPU mesh.</summary>
    public Vector3[] Normals = Array.Empty<Vector3>();
    /// <summary>The light the GPU mesh's normals hold; null while they hold <see cref="Normals"/>.</summary>
    public SceneLight? LitBy;
}

internal sealed class StaticBatch
{
    public BatchKey Key;
    public readonly List<RenderItem> Members = new();
    public readonly List<BatchChunk> Chunks = new();
    public GpuTexture? Texture;
    public bool Dirty;
}

internal sealed class StaticBatcher
{
    /// <summary>Side of a map region in metres: big enough for few batches, small enough to cull. The origin is a region's centre.</summary>
    public const float CellSize = 200f;
    /// <summary>Times an object may leave its batch before it is drawn on its own for good.</summary>
    public const int MaxStrikes = 3;
    /// <summary>Side of a cluster in metres: about a city block, so that a block behind a building is left out.</summary>
    public const float ClusterSize = 24f;
    /// <summary>Height of a cluster: the lower floors of a tower behind a building are left out while its top shows.</summary>
    public const float ClusterHeight = 16f;

    private readonly GpuResources gpu;
    private readonly List<StaticBatch> batches = new();
    private readonly List<RenderItem> pending = new();
    private readonly Dictionary<BatchKey, List<RenderItem>> groups = new();

    public StaticBatcher(GpuResources gpu) => this.gpu = gpu;

    public IReadOnlyList<StaticBatch> Batches => batches;
    public int ChunkCount { get; private set; }
    public int Rebuilds { get; private set; }
    /// <summary>The most clusters any chunk built so far has, so that the draw's scratch room is made when chunks are.</summary>
    public int MostClusters { get; private set; }

    public static bool CanMerge(RenderItem item, Mesh mesh, Material material) =>
        item.Renderer.gameObject.isStatic && !item.Demoted &&
        material.shader != ShaderKind.Transparent &&
        mesh.vertices.Length <= GpuResources.MaxIndexedVertices;

    public void Add(RenderItem item) => pending.Add(item);

    /// <summary>True while the object still looks as it did when it was merged.</summary>
    public static bool StillMatches(RenderItem item, Mesh? mesh, Material material) =>
        mesh != null && ReferenceEquals(mesh, item.MergedMesh) && mesh.Version == item.MergedMeshVersion &&
        item.Renderer.transform.Version == item.MergedTransformVersion &&
        item.Snapshot == MaterialSnapshot.Of(material);

    /// <summary>Takes an object out of its batch; the batch is merged again before the next draw.</summary>
    public void Leave(RenderItem item, bool demote)
    {
        var b = item.Batch;
        if (b == null) return;
        b.Members.Remove(item);
        b.Dirty = true;
        item.Batch = null;
        item.Strikes++;
        if (demote || item.Strikes >= MaxStrikes) item.Demoted = true;
    }

    /// <summary>Merges what joined or changed since the last frame, lit by <paramref name="light"/> when given.</summary>
    public void Flush(SceneLight? light)
    {
        for (int i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (!b.Dirty) continue;
            foreach (var m in b.Members) { m.Batch = null; pending.Add(m); }
            b.Members.Clear();
            Free(b);
            batches.RemoveAt(i);
        }
        if (pending.Count == 0) return;
        Rebuilds++;
        foreach (var item in pending)
        {
            var r = item.Renderer;
            var mat = r.sharedMaterial;
            Frustum.TransformBounds(item.LocalMin, item.LocalMax, item.World, out var wmin, out var wmax);
            var centre = (wmin + wmax) * 0.5f;
            var key = new BatchKey(mat.shader, mat.mainTexture, mat.emission,
                (int)MathF.Floor(centre.X / CellSize + 0.5f), (int)MathF.Floor(centre.Z / CellSize + 0.5f));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<RenderItem>();
            list.Add(item);
        }
        pending.Clear();
        work.Clear();
        foreach (var (key, members) in groups)
            if (members.Count > 0) work.Add((key, members));
        var merged = MergeAll(work, light);
        for (int w = 0; w < work.Count; w++)
        {
            Build(work[w].Key, work[w].Members, merged[w], light);
            work[w].Members.Clear();
        }
        work.Clear();
    }

    /// <summary>
    /// The vertices of a level's scenery are merged on every core; the uploads stay on the drawing thread.
    /// NOTE: a method of its own, so that the lambda's closure is not made on every frame's early return above.
    /// </summary>
    private static List<MergedChunk>[] MergeAll(List<(BatchKey Key, List<RenderItem> Members)> work, SceneLight? light)
    {
        var merged = new List<MergedChunk>[work.Count];
        if (work.Count == 1) merged[0] = Merge(work[0].Members, light, work[0].Key.Shader != ShaderKind.Unlit);
        else Parallel.For(0, work.Count, w => merged[w] = Merge(work[w].Members, light, work[w].Key.Shader != ShaderKind.Unlit));
        return merged;
    }

    private readonly record struct MergedChunk(int Start, int End, Mesh Mesh, ChunkCluster[] Clusters, Vector3[] Normals);

    private readonly List<(BatchKey Key, List<RenderItem> Members)> work = new();

    /// <summary>Joins the members' meshes into meshes of at most 65,535 vertices; touches nothing but the new meshes.</summary>
    private static List<MergedChunk> Merge(List<RenderItem> members, SceneLight? light, bool lit)
    {
        var chunks = new List<MergedChunk>();
        int start = 0;
        while (start < members.Count)
        {
            int vertices = 0, indices = 0, end = start;
            while (end < members.Count)
            {
                var m = members[end].Renderer.mesh!;
                if (vertices + m.vertices.Length > GpuResources.MaxIndexedVertices && end > start) break;
                vertices += m.vertices.Length;
                indices += m.triangles.Length - m.triangles.Length % 3;
                end++;
            }
            var merged = new Mesh
            {
                name = "static batch",
                vertices = new Vector3[vertices],
                normals = new Vector3[vertices],
                uv = new Vector2[vertices],
                colors = new Color[vertices],
                triangles = new int[indices],
            };
            int vo = 0, io = 0;
            for (int i = start; i < end; i++)
            {
                var item = members[i];
                var mesh = item.Renderer.mesh!;
                var mat = item.Renderer.sharedMaterial;
                var src = mesh.triangles.Length % 3 == 0 ? mesh : Trimmed(mesh);
                MeshBuilder.AppendTransformed(src, item.World, mat.color, merged, vo, io);
                // Texture offset and scale go into the vertices: the batch draws with neither.
                for (int v = vo; v < vo + mesh.vertices.Length; v++)
                    merged.uv[v] = merged.uv[v] * mat.mainTextureScale + mat.mainTextureOffset;
                vo += mesh.vertices.Length;
                io += src.triangles.Length;
            }
            var clusters = Cluster(merged);
            // The mesh goes to the GPU with its light where its normals were.
            var normals = merged.normals;
            if (light is { } l)
            {
                merged.normals = new Vector3[normals.Length];
                l.Fill(normals, merged.normals, lit);
            }
            chunks.Add(new MergedChunk(start, end, merged, clusters, normals));
            start = end;
        }
        return chunks;
    }

    private void Build(BatchKey key, List<RenderItem> members, List<MergedChunk> chunks, SceneLight? light)
    {
        var batch = new StaticBatch { Key = key };
        if (key.Texture != null) { batch.Texture = gpu.Texture(key.Texture); batch.Texture.Users++; }
        foreach (var (start, end, merged, clusters, normals) in chunks)
        {
            for (int i = start; i < end; i++)
            {
                var item = members[i];
                var mesh = item.Renderer.mesh!;
                var mat = item.Renderer.sharedMaterial;
                item.Batch = batch;
                item.Snapshot = MaterialSnapshot.Of(mat);
                item.MergedMesh = mesh;
                item.MergedMeshVersion = mesh.Version;
                item.MergedTransformVersion = item.Renderer.transform.Version;
                batch.Members.Add(item);
            }
            var (min, max) = merged.Bounds();
            var g = gpu.Owned(merged);
            g.Users = 1;
            batch.Chunks.Add(new BatchChunk { Batch = batch, Mesh = g, Min = min, Max = max, Clusters = clusters, Ranges = new int[2 * clusters.Length], Normals = normals, LitBy = light });
            ChunkCount++;
            MostClusters = Math.Max(MostClusters, clusters.Length);
        }
        batches.Add(batch);
    }

    /// <summary>
    /// Orders the merged mesh's triangles by the cluster their centre falls in, and its vertices by
    /// first use, so that each cluster is one run of indices over nearby vertices. Returns the runs.
    /// </summary>
    // The key's low 22 bits: the triangle's index (a chunk of at most 65,535 vertices has far fewer triangles).
    private const long TriangleBits = (1 << 22) - 1;

    internal static ChunkCluster[] Cluster(Mesh m)
    {
        var tris = m.triangles;
        int count = tris.Length / 3;
        if (count == 0) return Array.Empty<ChunkCluster>();
        if (count > TriangleBits) throw new ArgumentException($"A merged mesh of {count} triangles is more than its keys hold.", nameof(m));
        var keys = new long[count];
        for (int t = 0; t < count; t++)
        {
            var c = (m.vertices[tris[3 * t]] + m.vertices[tris[3 * t + 1]] + m.vertices[tris[3 * t + 2]]) / 3f;
            long cz = Math.Clamp((long)MathF.Floor(c.Z / ClusterSize), -32000, 32000), cx = Math.Clamp((long)MathF.Floor(c.X / ClusterSize), -32000, 32000);
            long cy = Math.Clamp((long)MathF.Floor(c.Y / ClusterHeight), -120, 120);
            // Rows of cells, layers within a cell, and the triangles' own order within a layer: the
            // triangle's index is the key's low bits, so the keys sort alone.
            keys[t] = ((cz + 32768) << 46) | ((cx + 32768) << 30) | ((cy + 128) << 22) | (uint)t;
        }
        Array.Sort(keys);
        var newTris = new int[count * 3];
        var remap = new int[m.vertices.Length];
        Array.Fill(remap, -1);
        var vertices = new Vector3[m.vertices.Length];
        var normals = new Vector3[m.normals.Length];
        var uv = new Vector2[m.uv.Length];
        var colors = new Color[m.colors.Length];
        int next = 0;
        var clusters = new List<ChunkCluster>();
        int first = 0;
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            int t = (int)(keys[i] & TriangleBits);
            for (int k = 0; k < 3; k++)
            {
                int old = tris[3 * t + k];
                if (remap[old] < 0)
                {
                    remap[old] = next;
                    vertices[next] = m.vertices[old];
                    if (normals.Length > 0) normals[next] = m.normals[old];
                    if (uv.Length > 0) uv[next] = m.uv[old];
                    if (colors.Length > 0) colors[next] = m.colors[old];
                    next++;
                }
                newTris[3 * i + k] = remap[old];
                lo = Vector3.Min(lo, m.vertices[old]); hi = Vector3.Max(hi, m.vertices[old]);
            }
            bool last = i == count - 1 || (keys[i + 1] >> 22) != (keys[i] >> 22);
            if (!last) continue;
            clusters.Add(new ChunkCluster(first, 3 * (i + 1) - first, lo, hi));
            first = 3 * (i + 1);
            lo = new Vector3(float.MaxValue); hi = new Vector3(float.MinValue);
        }
        // Vertices no triangle uses are dropped; most meshes use all of theirs and keep the arrays as they are.
        bool all = next == vertices.Length;
        m.vertices = all ? vertices : vertices[..next];
        if (normals.Length > 0) m.normals = all && normals.Length == next ? normals : normals[..next];
        if (uv.Length > 0) m.uv = all && uv.Length == next ? uv : uv[..next];
        if (colors.Length > 0) m.colors = all && colors.Length == next ? colors : colors[..next];
        m.triangles = newTris;
        return clusters.ToArray();
    }

    private static Mesh Trimmed(Mesh m) => new()
    {
        vertices = m.vertices, normals = m.normals, uv = m.uv, colors = m.colors,
        triangles = m.triangles[..(m.triangles.Length - m.triangles.Length % 3)],
    };

    private void Free(StaticBatch b)
    {
        foreach (var c in b.Chunks) { gpu.Release(c.Mesh); ChunkCount--; }
        b.Chunks.Clear();
        gpu.Release(b.Texture);
        b.Texture = null;
    }

    public void Clear()
    {
        foreach (var b in batches)
        {
            foreach (var m in b.Members) m.Batch = null;
            Free(b);
        }
        batches.Clear();
        pending.Clear();
        // Its keys hold the old scene's textures.
        groups.Clear();
        ChunkCount = 0;
    }
}
