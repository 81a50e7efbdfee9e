// The scene's light as the vertex stage works it out (SceneShader.Light), for scenery that is lit
// once on the CPU instead of at every draw. Equal lights give equal vertices, so a change of the
// sun or the ambient light is seen by comparing the light a chunk was lit by with this frame's.
using System.Numerics;

namespace Velmo.Platform.Rendering;

internal readonly record struct SceneLight(Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient)
{
    /// <summary>The light of unlit materials: their colours as they are.</summary>
    public static readonly Vector3 None = Vector3.One;

    /// <summary>The light on a face turned along <paramref name="n"/>, as the shader's sceneLight gives it.</summary>
    public Vector3 At(Vector3 n)
    {
        n = Vector3.Normalize(n);
        float sun = MathF.Max(Vector3.Dot(n, -SunDirection), 0f);
        // GLSL's mix(x, y, a) is x * (1 - a) + y * a.
        float a = n.Y * 0.5f + 0.5f;
        return Ambient * 0.6f * (1f - a) + Ambient * a + SunColor * sun;
    }

    /// <summary>Fills <paramref name="light"/> with the light at each of <paramref name="normals"/>, or with none for an unlit material.</summary>
    public void Fill(ReadOnlySpan<Vector3> normals, Span<Vector3> light, bool lit)
    {
        if (!lit) { light[..normals.Length].Fill(None); return; }
        for (int i = 0; i < normals.Length; i++) light[i] = At(normals[i]);
    }
}
