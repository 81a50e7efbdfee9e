// Low-poly models for the traffic and the passers-by: boxes, slabs and borrowed meshes in vertex
// colours, merged into one mesh per moving part so that a car costs one draw call.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World.Traffic;

internal sealed class PartMesh
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();
    // Unturned boxes, as solids that hide the faces of other boxes lying inside them.
    private readonly List<(Vector3 Min, Vector3 Max)> solids = new();
    // Per face of an unturned box: where its six indices start in triangles, and its box.
    private readonly List<(int Triangle, int Solid)> boxFaces = new();
    private bool noBottoms;

    public int VertexCount => vertices.Count;

    /// <summary>An axis-aligned box (turned by <paramref name="rotation"/> about its centre), its top in <paramref name="top"/> if given.</summary>
    public PartMesh Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, Color? top = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        int solid = -1;
        if (rot == Quaternion.Identity)
        {
            solid = solids.Count;
            solids.Add((center - h, center + h));
        }
        Span<Vector3> faceNormals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in faceNormals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            // Half extents along the face's axes.
            var nc = n * Vector3.Dot(Vector3.Abs(n), h);
            var uh = u * Vector3.Dot(Vector3.Abs(u), h);
            var wh = w * Vector3.Dot(Vector3.Abs(w), h);
            if (solid >= 0) boxFaces.Add((triangles.Count, solid));
            Quad(center + Vector3.Transform(nc - uh - wh, rot), center + Vector3.Transform(nc + uh - wh, rot),
                 center + Vector3.Transform(nc + uh + wh, rot), center + Vector3.Transform(nc - uh + wh, rot), n.Y > 0.5f ? top ?? color : color);
        }
        return this;
    }

    /// <summary>Another mesh (a cylinder from the shared builder, say) moved into place and painted one colour.</summary>
    public PartMesh Add(Mesh mesh, Matrix4x4 transform, Color color)
    {
        int o = vertices.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            vertices.Add(Vector3.Transform(mesh.vertices[i], transform));
            normals.Add(i < mesh.normals.Length ? Vector3.Normalize(Vector3.TransformNormal(mesh.normals[i], normalMatrix)) : Vector3.UnitY);
            uv.Add(i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
            colors.Add(color);
        }
        foreach (var t in mesh.triangles) triangles.Add(o + t);
        return this;
    }

    /// <summary>Another mesh in its own colours (a limb in its pose, say) moved into place.</summary>
    public PartMesh Add(Mesh mesh, Matrix4x4 transform)
    {
        int o = vertices.Count;
        Add(mesh, transform, Color.white);
        for (int i = 0; i < mesh.vertices.Length; i++) colors[o + i] = mesh.colors[i];
        return this;
    }

    /// <summary>A convex outline on the ground plane (x, z), raised into a slab from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public PartMesh Slab(ReadOnlySpan<Vector2> outline, float bottom, float top, Color color, Quaternion? rotation = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        var mid = Vector2.Zero;
        foreach (var p in outline) mid += p;
        mid /= outline.Length;
        var inside = new Vector3(mid.X, (bottom + top) / 2, mid.Y);
        int n = outline.Length;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i]; var b = outline[(i + 1) % n];
            var a0 = new Vector3(a.X, bottom, a.Y); var b0 = new Vector3(b.X, bottom, b.Y);
            var a1 = new Vector3(a.X, top, a.Y); var b1 = new Vector3(b.X, top, b.Y);
            Triangle(a0, b0, b1, color, inside, rot);
            Triangle(a0, b1, a1, color, inside, rot);
            if (i >= 1 && i < n - 1)
            {
                var o = outline[0];
                Triangle(new Vector3(o.X, top, o.Y), new Vector3(a.X, top, a.Y), new Vector3(b.X, top, b.Y), color, inside, rot);
                Triangle(new Vector3(o.X, bottom, o.Y), new Vector3(a.X, bottom, a.Y), new Vector3(b.X, bottom, b.Y), color, inside, rot);
            }
        }
        return this;
    }

    /// <summary>A flat rectangle facing up, centred on <paramref name="center"/>, <paramref name="size"/> along x and z: the top of a box.</summary>
    public PartMesh Top(Vector3 center, Vector2 size, Color color)
    {
        float x = size.X / 2, z = size.Y / 2;
        Quad(center + new Vector3(-x, 0, z), center + new Vector3(x, 0, z), center + new Vector3(x, 0, -z), center + new Vector3(-x, 0, -z), color);
        return this;
    }

    /// <summary>A flat triangle seen from both sides.</summary>
    public PartMesh Flat(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        AddTriangle(a, b, c, n, color);
        AddTriangle(a, c, b, -n, color);
        return this;
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside, Quaternion rot)
    {
        a = Vector3.Transform(a, rot); b = Vector3.Transform(b, rot); c = Vector3.Transform(c, rot);
        inside = Vector3.Transform(inside, rot);
        var n = Vector3.Cross(b - a, c - a);
        // Wind every face outward, whichever order the corners came in.
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) { (b, c) = (c, b); n = -n; }
        AddTriangle(a, b, c, Vector3.Normalize(n), color);
    }

    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Color color)
    {
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        for (int k = 0; k < 3; k++) { normals.Add(n); colors.Add(color); }
        uv.Add(Vector2.Zero); uv.Add(Vector2.UnitX); uv.Add(Vector2.One);
        triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        int i = vertices.Count;
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        for (int k = 0; k < 4; k++) { normals.Add(n); colors.Add(color); }
        uv.Add(new Vector2(0, 1)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(0, 0));
        triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
        triangles.Add(i); triangles.Add(i + 2); triangles.Add(i + 3);
    }

    /// <summary>
    /// Leaves out the faces of boxes that look straight down: for stand-ins far enough off that, from any camera
    /// above the road, such a face is seen edge-on.
    /// </summary>
    public PartMesh WithoutBottoms()
    {
        noBottoms = true;
        return this;
    }

    /// <summary>The mesh, without the box faces that lie inside another box of it: nothing can see them.</summary>
    public Mesh Build(string name)
    {
        var skip = new bool[triangles.Count / 3];
        foreach (var (first, own) in boxFaces)
            if (Hidden(first, own)) skip[first / 3] = skip[first / 3 + 1] = true;
        // Only the vertices of the faces kept, in their order.
        var remap = new int[vertices.Count];
        Array.Fill(remap, -1);
        var kept = new List<int>(triangles.Count);
        var m = new Mesh { name = name };
        var (v, n, t, c) = (new List<Vector3>(), new List<Vector3>(), new List<Vector2>(), new List<Color>());
        for (int i = 0; i < skip.Length; i++)
        {
            if (skip[i]) continue;
            for (int k = 0; k < 3; k++)
            {
                int old = triangles[i * 3 + k];
                if (remap[old] < 0)
                {
                    remap[old] = v.Count;
                    v.Add(vertices[old]); n.Add(normals[old]); t.Add(uv[old]); c.Add(colors[old]);
                }
                kept.Add(remap[old]);
            }
        }
        m.vertices = v.ToArray();
        m.normals = n.ToArray();
        m.uv = t.ToArray();
        m.colors = c.ToArray();
        m.triangles = kept.ToArray();
        return m;
    }

    /// <summary>The quad starting at index <paramref name="first"/> faces into a solid box other than its own (or down, without bottoms).</summary>
    private bool Hidden(int first, int own)
    {
        var n = normals[triangles[first]];
        if (noBottoms && n.Y < -0.99f) return true;
        // Just in front of the face: inside another box, all four corners, and the face cannot be seen.
        const float Ahead = 1e-3f, Slack = 1e-4f;
        for (int s = 0; s < solids.Count; s++)
        {
            if (s == own) continue;
            var (min, max) = solids[s];
            bool inside = true;
            for (int k = 0; k < 4 && inside; k++)
            {
                // The quad's corners: its first triangle's three and the second's last.
                var p = vertices[triangles[first + (k < 3 ? k : 5)]] + n * Ahead;
                inside = p.X >= min.X - Slack && p.X <= max.X + Slack && p.Y >= min.Y - Slack && p.Y <= max.Y + Slack
                         && p.Z >= min.Z - Slack && p.Z <= max.Z + Slack;
            }
            if (inside) return true;
        }
        return false;
    }
}
