// Lights up the pause menu's button of the steering mode in use, so the player sees the choice.
using Velmo.Platform;
using Velmo.Platform.UI;
using Velmo.Platform.Vehicles;

namespace Velmo.Game.Play.Hud;

public sealed class SteeringModeMarks : Component
{
    public Image wheel = null!;
    public Image tilt = null!;
    public Image buttons = null!;

    private static readonly Color Chosen = Color.FromBytes(34, 197, 94);
    private static readonly Color Other = Color.FromBytes(148, 163, 184);

    protected override void Update()
    {
        var mode = VehicleSettings.Mode;
        wheel.color = mode == SteeringMode.Wheel ? Chosen : Other;
        tilt.color = mode == SteeringMode.Tilt ? Chosen : Other;
        buttons.color = mode == SteeringMode.Buttons ? Chosen : Other;
    }
}
