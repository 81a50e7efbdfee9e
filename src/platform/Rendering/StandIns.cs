// Simpler meshes drawn in place of a mesh where it covers a few pixels: on the screen beyond a
// distance, and on the map, which looks straight down from high up. The renderer's instanced
// groups use them; a mesh drawn on its own always shows itself.
using System.Runtime.CompilerServices;

namespace Velmo.Platform.Rendering;

public static class StandIns
{
    internal sealed record Entry(Mesh? Far, float FarFrom, bool OnMap, Mesh? Map);

    private static readonly ConditionalWeakTable<Mesh, Entry> entries = new();

    /// <summary>
    /// Beyond <paramref name="farFrom"/> metres of the screen's camera <paramref name="far"/> is shown instead of
    /// <paramref name="mesh"/> (null: nothing; infinity: the mesh itself at every distance); a stand-in may have
    /// a stand-in of its own, farther out. <paramref name="map"/> is what the map shows of it (null: nothing).
    /// </summary>
    public static void Set(Mesh mesh, Mesh? far, float farFrom, Mesh? map) =>
        entries.AddOrUpdate(mesh, new Entry(far, farFrom, OnMap: true, map));

    /// <summary>A far stand-in only; the map shows the mesh itself.</summary>
    public static void SetFar(Mesh mesh, Mesh? far, float farFrom) =>
        entries.AddOrUpdate(mesh, new Entry(far, farFrom, OnMap: false, null));

    internal static Entry? Of(Mesh mesh) => entries.TryGetValue(mesh, out var e) ? e : null;
}
