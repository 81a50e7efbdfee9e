// Geometry made by code. The renderer uploads a mesh on first draw and releases it with its owner.
using System.Numerics;

namespace Velmo.Platform.Rendering;

public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Texture coordinates; (0, 0) is the top-left pixel of the texture (its row 0).</summary>
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Per-vertex colour, multiplied with the material colour; empty means white.</summary>
    public Color[] colors = Array.Empty<Color>();
    /// <summary>Counter-clockwise triangles seen from outside (right-handed).</summary>
    public int[] triangles = Array.Empty<int>();

    /// <summary>Bumped when the arrays change, so the renderer uploads again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() { Version++; ShapeVersion++; }
    /// <summary>Only the vertices and normals moved (a posed model): the renderer refills just those.</summary>
    public void MarkMoved() => Version++;
    internal int ShapeVersion { get; private set; }

    /// <summary>Set by the renderer while the mesh lives on the GPU.</summary>
    internal object? NativeHandle;

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = vertices[0]; var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}
