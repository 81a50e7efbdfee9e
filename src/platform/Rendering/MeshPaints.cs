// Meshes that differ only in a few colours (a car's paint, a walker's clothes) drawn as one. The
// game registers each painted mesh with its shape, a copy whose paintable vertices name a slot of
// a palette instead of a colour, and the palette that paints it. The renderer's instanced groups
// then hold every paint of one shape, each member's palette in its instance. A mesh drawn on its
// own shows itself, painted as it was built; stand-ins of a painted mesh are the shape's.
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmo.Platform.Rendering;

public static class MeshPaints
{
    /// <summary>Colours a palette holds.</summary>
    public const int Slots = 4;

    internal sealed record Entry(Mesh Shape, Vector4 Packed);

    private static readonly ConditionalWeakTable<Mesh, Entry> entries = new();

    /// <summary>The vertex colour of a shape's vertex that takes slot <paramref name="i"/> of its palette: alpha 0, the slot in red.</summary>
    public static Color Slot(int i) =>
        (uint)i < Slots ? new Color(i / 255f, 0f, 0f, 0f) : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary><paramref name="painted"/> looks as <paramref name="shape"/> does with its slots painted in <paramref name="palette"/>
    /// (opaque colours, at most <see cref="Slots"/>).</summary>
    public static void Set(Mesh painted, Mesh shape, ReadOnlySpan<Color> palette)
    {
        if (palette.Length > Slots) throw new ArgumentException($"at most {Slots} colours", nameof(palette));
        var packed = Vector4.Zero;
        for (int i = 0; i < palette.Length; i++) packed[i] = Pack(palette[i]);
        entries.AddOrUpdate(painted, new Entry(shape, packed));
    }

    internal static Entry? Of(Mesh mesh) => entries.TryGetValue(mesh, out var e) ? e : null;

    // 24 bits of RGB in one float, which holds every whole number up to 2^24 exactly.
    private static float Pack(Color c) => B(c.r) + B(c.g) * 256f + B(c.b) * 65536f;

    private static int B(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
