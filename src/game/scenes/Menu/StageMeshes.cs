// The few solids of the showroom stage: discs for the podium and boxes for the wall panels.
using System.Numerics;
using Velmo.Platform;

namespace Velmo.Game.Scenes.Menu;

/// <summary>
/// Builds the stage's cylinder and box as parallel lists of positions, normals and texture
/// coordinates, plus triangle indices into them. A vertex carries a single normal, so surfaces that
/// meet at a hard edge get vertices of their own. Triangles run counter-clockwise seen from
/// outside, in right-handed axes; keep that order in any new face.
/// </summary>
internal static class StageMeshes
{
    /// <summary>An upright cylinder centred on the origin, closed at both ends.</summary>
    public static Mesh Cylinder(float radius, float height, int sides = 48)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        float h = height / 2;
        // Runs to sides inclusive: the last column repeats the first one's position but has u = 1,
        // so the texture does not run backwards across the closing side.
        for (int i = 0; i <= sides; i++)
        {
            float a = i / (float)sides * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            v.Add(dir * radius + new Vector3(0, -h, 0)); n.Add(dir); uv.Add(new Vector2(i / (float)sides, 1));
            v.Add(dir * radius + new Vector3(0, h, 0)); n.Add(dir); uv.Add(new Vector2(i / (float)sides, 0));
        }
        for (int i = 0; i < sides; i++)
        {
            // Each column added a bottom vertex, then a top one, so column i starts at 2i; side 1
            // uses 2, 4, 3 and 3, 4, 5.
            int b = i * 2;
            tri.AddRange(new[] { b, b + 2, b + 1, b + 1, b + 2, b + 3 });
        }
        // The caps repeat the rim because their normals point up or down, not outward.
        foreach (var (y, up) in new[] { (h, 1f), (-h, -1f) })
        {
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0)); n.Add(new Vector3(0, up, 0)); uv.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= sides; i++)
            {
                float a = i / (float)sides * MathF.Tau;
                v.Add(new Vector3(MathF.Cos(a) * radius, y, -MathF.Sin(a) * radius)); n.Add(new Vector3(0, up, 0));
                uv.Add(new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2));
            }
            for (int i = 0; i < sides; i++)
            {
                // Rim vertices start at centre + 1. The lower cap is seen from below, so its last
                // two indices swap to keep it facing out.
                if (up > 0) tri.AddRange(new[] { centre, centre + 1 + i, centre + 2 + i });
                else tri.AddRange(new[] { centre, centre + 2 + i, centre + 1 + i });
            }
        }
        return new Mesh { name = "cylinder", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = tri.ToArray() };
    }

    /// <summary>A box of the given size centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int b = v.Count;
            // Multiplying by the half size picks the extent along each axis: for size (4, 2, 6)
            // the +X face has its centre at x = 2 and reaches 3 along z and 1 along y.
            var c = normal * Vector3.Abs(h);
            var du = u * Vector3.Abs(h); var dw = w * Vector3.Abs(h);
            v.Add(c - du - dw); v.Add(c + du - dw); v.Add(c + du + dw); v.Add(c - du + dw);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new Vector2(0, 1)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(0, 0));
            tri.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        // In each call the cross product of the second and third arguments must equal the first,
        // or the face turns inward.
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh { name = "box", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = tri.ToArray() };
    }
}
