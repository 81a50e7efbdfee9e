// The chase camera: behind and above its target, looking a little ahead of it. It follows in
// the late frame step, after the car has been placed for the frame, so it sees the car where it
// is drawn. The heading and height are smoothed, the distance is not, so the car sits still on
// screen while the view swings round behind it. Disabled, it stays where it is.
using System.Numerics;

namespace Velmo.Platform;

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

    private bool placed;
    private float yaw;
    private float cameraHeight;
    private Vector3 lastTarget;

    protected override void LateUpdate()
    {
        if (target == null || target.gameObject.IsDestroyed) return;
        var tp = target.position;
        var f = target.forward;
        float targetYaw = f.X * f.X + f.Z * f.Z > 1e-6f ? MathF.Atan2(f.X, -f.Z) : yaw;
        // First frame, or the target was put somewhere else: cut rather than swoop.
        if (!placed || Vector3.DistanceSquared(tp, lastTarget) > 30f * 30f)
        {
            yaw = targetYaw;
            cameraHeight = tp.Y + height;
            placed = true;
        }
        else
        {
            float dt = Time.deltaTime;
            yaw += DeltaRadians(yaw, targetYaw) * (1f - MathF.Exp(-rotationDamping * dt));
            cameraHeight += (tp.Y + height - cameraHeight) * (1f - MathF.Exp(-heightDamping * dt));
            cameraHeight = MathF.Max(cameraHeight, tp.Y + 0.5f);
        }
        lastTarget = tp;
        var dir = new Vector3(MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        var pos = tp - dir * distance;
        pos.Y = cameraHeight;
        transform.position = pos;
        transform.LookAt(tp + dir * lookAhead + Vector3.UnitY * lookHeight);
    }

    private static float DeltaRadians(float from, float to)
    {
        float d = (to - from) % (2f * MathF.PI);
        if (d > MathF.PI) d -= 2f * MathF.PI;
        if (d < -MathF.PI) d += 2f * MathF.PI;
        return d;
    }
}
