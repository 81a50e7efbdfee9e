// Occlusion culling of the merged scenery in the screen camera's view. The scene names the boxes
// that nothing shows through (big buildings) with an Occluders component; each frame the nearer
// ones are drawn into a coarse depth picture, and the parts of merged scenery behind them are left
// out of the draw. A merged mesh keeps its triangles in clusters of a few tens of metres, so a
// mesh whose clusters are partly hidden is drawn as a few index ranges in one call.
using System.Numerics;
using Raylib_cs;

namespace Velmo.Platform.Rendering;

using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

/// <summary>
/// Boxes in the object's own frame that are solid from every side seen from above their foot:
/// whatever lies behind one cannot show through it. Its object must be moved without turning or
/// scaling it; the boxes count only while the object is shown.
/// </summary>
public sealed class Occluders : Component
{
    public (Vector3 Min, Vector3 Max)[] boxes = Array.Empty<(Vector3, Vector3)>();
}

/// <summary>A run of a merged mesh's triangles that lie in one cell of the map, with their bounds.</summary>
internal readonly record struct ChunkCluster(int First, int Count, Vector3 Min, Vector3 Max);

internal static unsafe class RangeDraw
{
    private const uint GlTriangles = 0x0004, GlUnsignedShort = 0x1403;
    private static bool looked;
    private static delegate* unmanaged<uint, int*, uint, void**, int, void> multiDraw;

    /// <summary>
    /// What Raylib's DrawMesh does for one mesh with an identity matrix, but only the index ranges
    /// given (first index and count, in pairs): one GL call for all of them where the driver has
    /// glMultiDrawElements. The material's texture is in its first map.
    /// </summary>
    public static void Draw(RlMesh mesh, RlMaterial material, ReadOnlySpan<int> ranges)
    {
        int n = ranges.Length / 2;
        if (n == 0) return;
        if (!looked)
        {
            looked = true;
            multiDraw = (delegate* unmanaged<uint, int*, uint, void**, int, void>)GlCounters.Proc("glMultiDrawElements");
        }
        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        int loc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (loc != -1)
        {
            var c = material.Maps[0].Color;
            var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var model = Rlgl.GetMatrixTransform();
        if ((loc = shader.Locs[(int)ShaderLocationIndex.MatrixView]) != -1) Rlgl.SetUniformMatrix(loc, view);
        if ((loc = shader.Locs[(int)ShaderLocationIndex.MatrixProjection]) != -1) Rlgl.SetUniformMatrix(loc, projection);
        if ((loc = shader.Locs[(int)ShaderLocationIndex.MatrixModel]) != -1) Rlgl.SetUniformMatrix(loc, model);
        if ((loc = shader.Locs[(int)ShaderLocationIndex.MatrixNormal]) != -1) Rlgl.SetUniformMatrix(loc, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(material.Maps[0].Texture.Id);
        int slot = 0;
        if ((loc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo]) != -1) Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
        if (multiDraw != null && n > 1)
        {
            int* counts = stackalloc int[n];
            void** offsets = stackalloc void*[n];
            for (int i = 0; i < n; i++)
            {
                counts[i] = ranges[2 * i + 1];
                offsets[i] = (void*)(ranges[2 * i] * sizeof(ushort));
            }
            multiDraw(GlTriangles, counts, GlUnsignedShort, offsets, n);
        }
        else
            for (int i = 0; i < n; i++) Rlgl.DrawVertexArrayElements(ranges[2 * i], ranges[2 * i + 1], null);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }
}
