// A walkable rectangle of the scene (a pavement, a plaza, a park path), or with walkable off a
// hole cut out of the others (a fountain, a kiosk). The navigation grid is made of the active ones.
using System.Numerics;

namespace Velmo.Platform.Navigation;

public sealed class NavMeshArea : Component
{
    /// <summary>Full extents along the object's own x and z, centred on its position; y is unused.</summary>
    public Vector3 size = new(4, 0, 4);
    /// <summary>Off: the rectangle is cut out of the walkable areas that overlap it.</summary>
    public bool walkable = true;

    internal override void EngineActivated() => NavMesh.AreasChanged();
    internal override void EngineDeactivated() => NavMesh.AreasChanged();
    internal override void EngineDestroyed() => NavMesh.AreasChanged();

    /// <summary>True when the point lies inside the rectangle seen from above (its height is ignored).</summary>
    public bool ContainsXZ(Vector3 point) => Shape.ContainsXZ(point);

    /// <summary>Where the rectangle lies now: what the grid is made from, on any thread.</summary>
    internal AreaShape Shape => new(transform.position, transform.rotation, size, walkable);
}

/// <summary>An area's rectangle as it was when the grid was asked for.</summary>
internal readonly record struct AreaShape(Vector3 Position, Quaternion Rotation, Vector3 Size, bool Walkable)
{
    public bool ContainsXZ(Vector3 point)
    {
        var local = Vector3.Transform(point - Position, Quaternion.Inverse(Rotation));
        return MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Z) <= Size.Z * 0.5f;
    }

    /// <summary>World-space corners of the rectangle's bounding box on the ground, for sizing the grid.</summary>
    public (Vector2 min, Vector2 max) BoundsXZ()
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -Size.X : Size.X, 0, (i & 2) == 0 ? -Size.Z : Size.Z) * 0.5f;
            var w = Position + Vector3.Transform(corner, Rotation);
            min = Vector2.Min(min, new Vector2(w.X, w.Z));
            max = Vector2.Max(max, new Vector2(w.X, w.Z));
        }
        return (min, max);
    }
}
