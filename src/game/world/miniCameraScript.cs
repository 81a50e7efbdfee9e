// On the map camera: follows the player's vehicle, found by its tag whenever none is held
// (so a vehicle shown late or replaced is picked up), after every frame step has moved it.
using Velmo.Platform;

namespace Velmo.Game.World;

public sealed class miniCameraScript : Component
{
    public GameObject? playerCar;

    protected override void Update()
    {
        if (!playerCar.Exists()) playerCar = GameObject.FindWithTag("Player");
    }

    protected override void LateUpdate()
    {
        if (playerCar.Exists()) FollowRule.Apply(transform, playerCar!.transform);
    }
}
