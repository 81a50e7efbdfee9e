// The chase camera: behind and above its target, looking a little ahead of it. It follows in
// the late frame step, after the car has been placed for the frame, so it sees the car where it
// is drawn. The heading and height are smoothed, the distance is not, so the car sits still on
// screen while the view swings round behind it. Disabled, it stays where it is. A second view
// low ahead of the bumper, chosen by a setting the game passes, takes over by easing from one
// view to the other over a few frames, and no view ever goes below the floor height (a sea).
using System.Numerics;

namespace Velmo.Platform.Vehicles;

public sealed class CarCamera : Component
{
    public Transform? target;
    public float distance = 7f;
    public float height = 3f;
    /// <summary>How far above and ahead of the target the camera looks.</summary>
    public float lookHeight = 1f;
    public float lookAhead = 3f;
    /// <summary>How quickly the heading and the height catch up, per second.</summary>
    public float rotationDamping = 3.5f;
    public float heightDamping = 4f;

    /// <summary>Asked every frame: true for the second view. Null keeps the chase view.</summary>
    public Func<bool>? secondView;
    /// <summary>The second view: this far ahead of the target's centre and this high above it, looking far ahead.</summary>
    public float secondViewAhead = 2.4f;
    public float secondViewHeight = 0.9f;
    /// <summary>Seconds the change between the two views takes.</summary>
    public float switchTime = 0.25f;
    /// <summary>No view goes below this height (a sea the target may fall into).</summary>
    public float floorHeight = float.NegativeInfinity;

    /// <summary>0 in the chase view, 1 in the second view, between the two while it eases over.</summary>
    public float Blend => blend;

    private bool placed;
    private float yaw;
    private float cameraHeight;
    private Vector3 lastTarget;
    private float blend;

    protected override void LateUpdate()
    {
        if (target == null || target.gameObject.IsDestroyed) return;
        var tp = target.position;
        var f = target.forward;
        float targetYaw = f.X * f.X + f.Z * f.Z > 1e-6f ? MathF.Atan2(f.X, -f.Z) : yaw;
        // First frame, or the target was put somewhere else: cut rather than swoop.
        float wanted = secondView != null && secondView() ? 1f : 0f;
        if (!placed || Vector3.DistanceSquared(tp, lastTarget) > 30f * 30f)
        {
            yaw = targetYaw;
            cameraHeight = tp.Y + height;
            blend = wanted;
            placed = true;
        }
        else
        {
            float dt = Time.deltaTime;
            yaw += DeltaRadians(yaw, targetYaw) * (1f - MathF.Exp(-rotationDamping * dt));
            cameraHeight += (tp.Y + height - cameraHeight) * (1f - MathF.Exp(-heightDamping * dt));
            cameraHeight = MathF.Max(cameraHeight, tp.Y + 0.5f);
            // Eased in real frames, not game time: the pause must not hold a change half way.
            float step = switchTime > 0 ? Time.unscaledDeltaTime / switchTime : 1f;
            blend = wanted > blend ? MathF.Min(wanted, blend + step) : MathF.Max(wanted, blend - step);
        }
        lastTarget = tp;
        var dir = new Vector3(MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        var pos = tp - dir * distance;
        pos.Y = cameraHeight;
        var look = tp + dir * lookAhead + Vector3.UnitY * lookHeight;
        if (blend > 0f)
        {
            // The bumper view turns with the car at once; only the change of view is eased.
            var ahead = new Vector3(MathF.Sin(targetYaw), 0f, -MathF.Cos(targetYaw));
            var bumper = tp + ahead * secondViewAhead + Vector3.UnitY * secondViewHeight;
            var bumperLook = bumper + ahead * 20f;
            float s = blend * blend * (3f - 2f * blend);
            pos = Vector3.Lerp(pos, bumper, s);
            look = Vector3.Lerp(look, bumperLook, s);
        }
        // Above the floor, looking no steeper than down to just under it: a car sinking into the sea
        // is watched from above the water, over its surface, not from inside it.
        pos.Y = MathF.Max(pos.Y, floorHeight);
        look.Y = MathF.Max(look.Y, floorHeight - 3f);
        transform.position = pos;
        transform.LookAt(look);
    }

    private static float DeltaRadians(float from, float to)
    {
        float d = (to - from) % (2f * MathF.PI);
        if (d > MathF.PI) d -= 2f * MathF.PI;
        if (d < -MathF.PI) d += 2f * MathF.PI;
        return d;
    }
}
