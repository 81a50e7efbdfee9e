// The on-screen steering wheel: dragged round with the mouse (the first touch), it turns its
// picture and steers; let go, it springs back to the centre.
using System.Numerics;

using Velmo.Platform.UI;

namespace Velmo.Platform.Vehicles;

public sealed class SteeringWheelControl : OnScreenControl
{
    /// <summary>The picture that turns; the Image on this object when not set.</summary>
    public Image? wheelImage;
    /// <summary>Degrees of wheel turn for full lock either way.</summary>
    public float maxAngle = 180f;
    /// <summary>Degrees per second the wheel turns back once released.</summary>
    public float returnSpeed = 540f;

    private bool dragging;
    private float lastPointerAngle;

    /// <summary>The wheel's turn in degrees, clockwise.</summary>
    public float angle { get; private set; }

    protected override bool ShownIn(SteeringMode mode) => mode == SteeringMode.Wheel;

    protected override void Release()
    {
        dragging = false;
        angle = 0f;
        Show();
        VehicleInput.steer = 0f;
    }

    protected override void Update()
    {
        base.Update();
        if (!isActiveAndEnabled) return;
        var p = Input.pointerPosition;
        var rect = ScreenRect;
        if (Input.GetMouseButtonDown(0) && !UiSystem.PointerOnButton && rect.width > 0 && rect.Contains(p))
        {
            dragging = true;
            lastPointerAngle = PointerAngle(rect, p);
        }
        if (dragging && Input.GetMouseButton(0))
        {
            // Near the hub the pointer's angle means nothing; wait until it moves out.
            if (Vector2.Distance(p, rect.center) > 0.1f * MathF.Min(rect.width, rect.height))
            {
                float a = PointerAngle(rect, p);
                angle = Math.Clamp(angle + DeltaAngle(lastPointerAngle, a), -maxAngle, maxAngle);
                lastPointerAngle = a;
            }
        }
        else
        {
            dragging = false;
            angle = Mathf.MoveTowards(angle, 0f, returnSpeed * Time.unscaledDeltaTime);
        }
        Show();
        VehicleInput.steer = maxAngle > 0 ? angle / maxAngle : 0f;
    }

    private void Show()
    {
        var image = wheelImage ?? GetComponent<Image>();
        if (image != null) image.rotation = angle;
    }

    /// <summary>Clockwise degrees from straight up, in screen space (y grows downward).</summary>
    private static float PointerAngle(Rect rect, Vector2 p) =>
        MathF.Atan2(p.X - rect.center.X, rect.center.Y - p.Y) * Mathf.Rad2Deg;

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
