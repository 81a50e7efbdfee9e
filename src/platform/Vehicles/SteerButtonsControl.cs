// The on-screen left and right buttons: full lock either way while held.
using Velmo.Platform.UI;

namespace Velmo.Platform.Vehicles;

public sealed class SteerButtonsControl : OnScreenControl
{
    public RectTransform? left;
    public RectTransform? right;

    /// <summary>-1, 0 or 1: what the buttons asked for this frame.</summary>
    public float steer { get; private set; }

    protected override bool ShownIn(SteeringMode mode) => mode == SteeringMode.Buttons;

    protected override void Release()
    {
        steer = 0f;
        VehicleInput.steer = 0f;
    }

    /// <summary>
    /// The buttons' rectangles are tested as well as the control's own, so a press on a button
    /// placed outside that rectangle still counts as covered.
    /// </summary>
    protected internal override bool Covers(System.Numerics.Vector2 p) =>
        base.Covers(p) || Holds(left, p) || Holds(right, p);

    protected override void Update()
    {
        base.Update();
        // The base step may have just hidden this object, which runs Release; going on would
        // overwrite the zeroed steer.
        if (!isActiveAndEnabled) return;
        steer = 0f;
        if (Input.GetMouseButton(0) && !UiSystem.PointerOnButton)
        {
            var p = Input.pointerPosition;
            // Left is tested first, so a point inside both rectangles gives -1.
            if (Holds(left, p)) steer = -1f;
            else if (Holds(right, p)) steer = 1f;
        }
        VehicleInput.steer = steer;
    }

    private static bool Holds(RectTransform? button, System.Numerics.Vector2 p) =>
        button != null && button.gameObject.activeInHierarchy && button.ScreenRect.Contains(p);
}
