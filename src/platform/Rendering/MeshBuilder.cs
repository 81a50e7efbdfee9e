// Procedural meshes for scene code: boxes, cylinders, spheres, cones, planes, quads, ramps, rings,
// and Merge to combine parts into one mesh. Right-handed, +Y up, forward = -Z; triangles are
// counter-clockwise seen from outside, normals point outward.
// UV (0, 0) is the top-left pixel of a texture (its row 0), so a face's top edge has v = 0 and
// text and facades come out upright.
using System.Numerics;

namespace Velmo.Platform.Rendering;

/// <summary>One piece of a merged mesh: its geometry, where it goes and a tint multiplied into its vertex colours.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Tint)
{
    public MeshPart(Mesh mesh, Matrix4x4 transform) : this(mesh, transform, Color.white) { }
    public MeshPart(Mesh mesh, Vector3 position, Color tint) : this(mesh, Matrix4x4.CreateTranslation(position), tint) { }
}

public static class MeshBuilder
{
    /// <summary>
    /// A box centred on the origin. With <paramref name="uvTile"/> &gt; 0 the texture repeats once every
    /// <paramref name="uvTile"/> metres on every face, so neighbouring boxes tile alike; with 0 or less
    /// each face shows the whole texture once. <paramref name="bottom"/> false leaves out the face
    /// that stands on the ground.
    /// </summary>
    public static Mesh Box(Vector3 size, float uvTile = 1f, bool bottom = true)
    {
        var b = new Builder("box");
        var h = size / 2f;
        // Each face: outward normal, the face's right and up as seen from outside.
        b.BoxFace(new Vector3(0, 0, h.Z), Vector3.UnitX, Vector3.UnitY, size.X, size.Y, uvTile);
        b.BoxFace(new Vector3(0, 0, -h.Z), -Vector3.UnitX, Vector3.UnitY, size.X, size.Y, uvTile);
        b.BoxFace(new Vector3(h.X, 0, 0), -Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y, uvTile);
        b.BoxFace(new Vector3(-h.X, 0, 0), Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y, uvTile);
        b.BoxFace(new Vector3(0, h.Y, 0), Vector3.UnitX, -Vector3.UnitZ, size.X, size.Z, uvTile);
        if (bottom) b.BoxFace(new Vector3(0, -h.Y, 0), Vector3.UnitX, Vector3.UnitZ, size.X, size.Z, uvTile);
        return b.ToMesh();
    }

    public static Mesh Box(float x, float y, float z, float uvTile = 1f) => Box(new Vector3(x, y, z), uvTile);

    /// <summary>A cylinder along Y centred on the origin, smooth sides, flat caps; u goes once around.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var b = new Builder("cylinder");
        float top = height / 2f, bottom = -height / 2f;
        int start = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float u = i / (float)segments;
            b.Vertex(n * radius + new Vector3(0, top, 0), n, new Vector2(u, 0));
            b.Vertex(n * radius + new Vector3(0, bottom, 0), n, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int tl = start + i * 2, bl = tl + 1, tr = tl + 2, br = tl + 3;
            b.Quad(tl, bl, br, tr);
        }
        if (caps)
        {
            b.Disc(top, radius, segments, up: true);
            b.Disc(bottom, radius, segments, up: false);
        }
        return b.ToMesh();
    }

    /// <summary>A flat disc in the XZ plane through the origin, facing +Y (or -Y).</summary>
    public static Mesh Disc(float radius, int segments = 16, bool up = true)
    {
        var b = new Builder("disc");
        b.Disc(0f, radius, Math.Max(3, segments), up);
        return b.ToMesh();
    }

    /// <summary>A cone along Y centred on the origin: base at -height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, bool cap = true)
    {
        segments = Math.Max(3, segments);
        var b = new Builder("cone");
        float top = height / 2f, bottom = -height / 2f;
        float slope = radius / MathF.Max(height, 1e-6f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments, am = (a0 + a1) / 2f;
            Vector3 N(float a) => Vector3.Normalize(new Vector3(MathF.Sin(a), slope, MathF.Cos(a)));
            Vector3 Rim(float a) => new(MathF.Sin(a) * radius, bottom, MathF.Cos(a) * radius);
            int apex = b.Vertex(new Vector3(0, top, 0), N(am), new Vector2((i + 0.5f) / segments, 0));
            int r0 = b.Vertex(Rim(a0), N(a0), new Vector2(i / (float)segments, 1));
            int r1 = b.Vertex(Rim(a1), N(a1), new Vector2((i + 1) / (float)segments, 1));
            b.Triangle(apex, r0, r1);
        }
        if (cap) b.Disc(bottom, radius, segments, up: false);
        return b.ToMesh();
    }

    /// <summary>A UV sphere centred on the origin; u goes once around, v from the top pole to the bottom.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder("sphere");
        for (int j = 0; j <= rings; j++)
        {
            float phi = j * MathF.PI / rings;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(a), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(a));
                b.Vertex(n * radius, n, new Vector2(i / (float)segments, j / (float)rings));
            }
        }
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int tl = j * row + i, tr = tl + 1, bl = tl + row, br = bl + 1;
                // The pole rows would make one triangle of each quad degenerate.
                if (j != rings - 1) b.Triangle(tl, bl, br);
                if (j != 0) b.Triangle(tl, br, tr);
            }
        }
        return b.ToMesh();
    }

    /// <summary>
    /// A flat plane on y = 0 facing +Y, centred on the origin, split into a grid. With
    /// <paramref name="uvTile"/> &gt; 0 the texture repeats every <paramref name="uvTile"/> metres;
    /// otherwise it covers the plane once. v = 0 lies at the far edge (-Z).
    /// </summary>
    public static Mesh Plane(float width, float depth, int subdivisionsX = 1, int subdivisionsZ = 1, float uvTile = 0f)
    {
        int sx = Math.Max(1, subdivisionsX), sz = Math.Max(1, subdivisionsZ);
        var b = new Builder("plane");
        for (int j = 0; j <= sz; j++)
        {
            for (int i = 0; i <= sx; i++)
            {
                float x = -width / 2 + width * i / sx, z = -depth / 2 + depth * j / sz;
                var uv = uvTile > 0 ? new Vector2((x + width / 2) / uvTile, (z + depth / 2) / uvTile) : new Vector2(i / (float)sx, j / (float)sz);
                b.Vertex(new Vector3(x, 0, z), Vector3.UnitY, uv);
            }
        }
        int row = sx + 1;
        for (int j = 0; j < sz; j++)
            for (int i = 0; i < sx; i++)
            {
                int tl = j * row + i;
                b.Quad(tl, tl + row, tl + row + 1, tl + 1);
            }
        return b.ToMesh();
    }

    /// <summary>A one-sided rectangle in the XY plane facing +Z (towards a camera looking along -Z), centred.</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new Builder("quad");
        b.BoxFace(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, width, height, 0f, outward: Vector3.UnitZ);
        return b.ToMesh();
    }

    /// <summary>
    /// A wedge standing on y = 0: its slope rises from height 0 at z = +length/2 to
    /// <paramref name="height"/> at z = -length/2, so a car driving forward (-Z) climbs it.
    /// </summary>
    public static Mesh Ramp(float width, float height, float length, float uvTile = 1f)
    {
        var b = new Builder("ramp");
        float w = width / 2, l = length / 2;
        var lowL = new Vector3(-w, 0, l); var lowR = new Vector3(w, 0, l);
        var highL = new Vector3(-w, height, -l); var highR = new Vector3(w, height, -l);
        var backL = new Vector3(-w, 0, -l); var backR = new Vector3(w, 0, -l);
        float slopeLength = MathF.Sqrt(height * height + length * length);
        float U(float metres) => uvTile > 0 ? metres / uvTile : 1f;
        // Slope: up the slope is the face's "up".
        var slopeNormal = Vector3.Normalize(new Vector3(0, length, height));
        b.QuadFace(highL, lowL, lowR, highR, slopeNormal, U(width), U(slopeLength));
        // Back wall at the high end, facing -Z.
        b.QuadFace(highR, backR, backL, highL, -Vector3.UnitZ, U(width), U(height));
        // Bottom, facing -Y.
        b.QuadFace(lowL, backL, backR, lowR, -Vector3.UnitY, U(width), U(length));
        // Sides: triangles.
        int a = b.Vertex(lowR, Vector3.UnitX, new Vector2(0, U(height)));
        int c = b.Vertex(backR, Vector3.UnitX, new Vector2(U(length), U(height)));
        int d = b.Vertex(highR, Vector3.UnitX, new Vector2(U(length), 0));
        b.Triangle(a, c, d);
        a = b.Vertex(lowL, -Vector3.UnitX, new Vector2(U(length), U(height)));
        c = b.Vertex(highL, -Vector3.UnitX, new Vector2(0, 0));
        d = b.Vertex(backL, -Vector3.UnitX, new Vector2(0, U(height)));
        b.Triangle(a, c, d);
        return b.ToMesh();
    }

    /// <summary>A ring (torus) standing in the XY plane around the origin, so it is driven through along Z.</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments = 24, int sides = 8)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new Builder("torus");
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            for (int j = 0; j <= sides; j++)
            {
                float t = j * MathF.Tau / sides;
                var n = radial * MathF.Cos(t) + Vector3.UnitZ * MathF.Sin(t);
                b.Vertex(radial * radius + n * tubeRadius, n, new Vector2(i / (float)segments, j / (float)sides));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int p = i * row + j;
                b.Quad(p, p + row, p + row + 1, p + 1);
            }
        b.FixWinding();
        return b.ToMesh();
    }

    /// <summary>
    /// Joins parts into one mesh: positions and normals go through each part's transform (a
    /// mirroring transform keeps the triangles facing out), and each part's tint is multiplied
    /// into its vertex colours.
    /// </summary>
    public static Mesh Merge(IEnumerable<MeshPart> parts, string name = "merged")
    {
        var list = parts as IReadOnlyList<MeshPart> ?? parts.ToList();
        int vertexCount = 0, indexCount = 0;
        bool anyColour = false;
        foreach (var p in list)
        {
            vertexCount += p.Mesh.vertices.Length;
            indexCount += p.Mesh.triangles.Length;
            anyColour |= p.Mesh.colors.Length > 0 || p.Tint != Color.white;
        }
        var mesh = new Mesh
        {
            name = name,
            vertices = new Vector3[vertexCount],
            normals = new Vector3[vertexCount],
            uv = new Vector2[vertexCount],
            colors = anyColour ? new Color[vertexCount] : Array.Empty<Color>(),
            triangles = new int[indexCount],
        };
        int vo = 0, io = 0;
        foreach (var p in list)
        {
            AppendTransformed(p.Mesh, p.Transform, p.Tint, mesh, vo, io);
            vo += p.Mesh.vertices.Length;
            io += p.Mesh.triangles.Length;
        }
        return mesh;
    }

    public static Mesh Merge(params MeshPart[] parts) => Merge((IEnumerable<MeshPart>)parts);

    /// <summary>A copy of <paramref name="mesh"/> moved by <paramref name="transform"/>.</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 transform) => Merge(new[] { new MeshPart(mesh, transform) }, mesh.name);

    /// <summary>Translation, rotation (Euler degrees as the game uses them) and scale, for parts of a merge.</summary>
    public static Matrix4x4 TRS(Vector3 position, Vector3 eulerDegrees, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Transform.EulerToQuaternion(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 TRS(Vector3 position, Vector3 eulerDegrees) => TRS(position, eulerDegrees, Vector3.One);

    /// <summary>Writes <paramref name="src"/> moved by <paramref name="m"/> into <paramref name="dst"/> at the given offsets.</summary>
    internal static void AppendTransformed(Mesh src, Matrix4x4 m, Color tint, Mesh dst, int vertexOffset, int indexOffset)
    {
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = m.GetDeterminant() < 0;
        bool hasNormals = src.normals.Length == src.vertices.Length;
        bool hasUv = src.uv.Length == src.vertices.Length;
        bool hasColours = src.colors.Length == src.vertices.Length;
        for (int i = 0; i < src.vertices.Length; i++)
        {
            int o = vertexOffset + i;
            dst.vertices[o] = Vector3.Transform(src.vertices[i], m);
            if (hasNormals)
            {
                var n = Vector3.TransformNormal(src.normals[i], normalMatrix);
                float len = n.Length();
                dst.normals[o] = len > 1e-12f ? n / len : Vector3.UnitY;
            }
            else dst.normals[o] = Vector3.UnitY;
            dst.uv[o] = hasUv ? src.uv[i] : Vector2.Zero;
            if (dst.colors.Length > 0)
            {
                var c = hasColours ? src.colors[i] : Color.white;
                dst.colors[o] = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
            }
        }
        var t = src.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int o = indexOffset + i;
            dst.triangles[o] = t[i] + vertexOffset;
            dst.triangles[o + 1] = (mirrored ? t[i + 2] : t[i + 1]) + vertexOffset;
            dst.triangles[o + 2] = (mirrored ? t[i + 1] : t[i + 2]) + vertexOffset;
        }
    }

    /// <summary>Collects vertices and triangles of one generated mesh.</summary>
    private sealed class Builder
    {
        private readonly string name;
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public Builder(string name) => this.name = name;

        public int Count => positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p); normals.Add(n); uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

        /// <summary>Corners in the order top-left, bottom-left, bottom-right, top-right, as seen from outside.</summary>
        public void Quad(int tl, int bl, int br, int tr) { Triangle(tl, bl, br); Triangle(tl, br, tr); }

        public void QuadFace(Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, Vector3 n, float uMax, float vMax)
        {
            int a = Vertex(tl, n, new Vector2(0, 0));
            int b = Vertex(bl, n, new Vector2(0, vMax));
            int c = Vertex(br, n, new Vector2(uMax, vMax));
            int d = Vertex(tr, n, new Vector2(uMax, 0));
            Quad(a, b, c, d);
        }

        /// <summary>A rectangle centred on <paramref name="centre"/>; its normal is right × up unless given.</summary>
        public void BoxFace(Vector3 centre, Vector3 right, Vector3 up, float width, float height, float uvTile, Vector3? outward = null)
        {
            var n = outward ?? Vector3.Normalize(Vector3.Cross(right, up));
            var r = right * (width / 2); var u = up * (height / 2);
            float uMax = uvTile > 0 ? width / uvTile : 1f, vMax = uvTile > 0 ? height / uvTile : 1f;
            QuadFace(centre - r + u, centre - r - u, centre + r - u, centre + r + u, n, uMax, vMax);
        }

        /// <summary>A flat cap at height <paramref name="y"/>, facing up or down.</summary>
        public void Disc(float y, float radius, int segments, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                float s = MathF.Sin(a), c = MathF.Cos(a);
                Vertex(new Vector3(s * radius, y, c * radius), n, new Vector2(0.5f + s * 0.5f, 0.5f - c * 0.5f));
            }
            for (int i = 0; i < segments; i++)
            {
                if (up) Triangle(centre, first + i, first + i + 1);
                else Triangle(centre, first + i + 1, first + i);
            }
        }

        /// <summary>Turns every triangle to face the way its vertex normals point (for shapes whose corner order is awkward to derive).</summary>
        public void FixWinding()
        {
            for (int i = 0; i < indices.Count; i += 3)
            {
                var a = positions[indices[i]]; var b = positions[indices[i + 1]]; var c = positions[indices[i + 2]];
                var face = Vector3.Cross(b - a, c - a);
                var n = normals[indices[i]] + normals[indices[i + 1]] + normals[indices[i + 2]];
                if (Vector3.Dot(face, n) < 0) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
            }
        }

        public Mesh ToMesh() => new()
        {
            name = name,
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            triangles = indices.ToArray(),
        };
    }
}
