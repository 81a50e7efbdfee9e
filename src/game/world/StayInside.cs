// Keeps its object inside a rectangle of the ground (a toy boat in its pond), after whatever
// moved it in the frame step.
using System.Numerics;
using Velmo.Platform;

namespace Velmo.Game.World;

public sealed class StayInside : Component
{
    public Vector3 center;
    /// <summary>Full extents along x and z.</summary>
    public Vector2 size = new(10, 10);

    protected override void LateUpdate()
    {
        var p = transform.position;
        float hx = size.X / 2, hz = size.Y / 2;
        var clamped = new Vector3(Math.Clamp(p.X, center.X - hx, center.X + hx), p.Y, Math.Clamp(p.Z, center.Z - hz, center.Z + hz));
        if (clamped != p) transform.position = clamped;
    }
}
