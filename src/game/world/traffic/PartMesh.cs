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

    public int VertexCount => vertices.Count;

    /// <summary>An axis-aligned box (turned by <paramref name="rotation"/> about its centre).</summary>
    public PartMesh Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Span<Vector3> faceNormals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in faceNormals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            // Half extents along the face's axes.
            var nc = n * Vector3.Dot(Vector3.Abs(n), h);
            var uh = u * Vector3.Dot(Vector3.Abs(u), h);
            var wh = w * Vector3.Dot(Vector3.Abs(w), h);
            Quad(center + Vector3.Transform(nc - uh - wh, rot), center + Vector3.Transform(nc + uh - wh, rot),
                 center + Vector3.Transform(nc + uh + wh, rot), center + Vector3.Transform(nc - uh + wh, rot), color);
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

    public Mesh Build(string name) => new()
    {
        name = name,
        vertices = vertices.ToArray(),
        normals = normals.ToArray(),
        uv = uv.ToArray(),
        colors = colors.ToArray(),
        triangles = triangles.ToArray(),
    };
}
