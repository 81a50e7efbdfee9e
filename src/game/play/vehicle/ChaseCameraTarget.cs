// Points the chase camera at the player's vehicle, whichever vehicle level setup placed.
using Velmo.Platform;
using Velmo.Platform.Vehicles;

namespace Velmo.Game.Play.Vehicle;

public sealed class ChaseCameraTarget : Component
{
    private CarCamera? chase;

    protected override void Awake() => chase = GetComponent<CarCamera>();

    // In the frame step, so the camera's own late step already follows the vehicle.
    protected override void Update()
    {
        if (chase == null || (chase.target != null && chase.target.gameObject.Exists() && chase.target.gameObject.activeInHierarchy)) return;
        var player = GameObject.FindWithTag("Player");
        if (player != null) chase.target = player.transform;
    }
}
