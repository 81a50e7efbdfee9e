// Drives its object straight from the "Horizontal" and "Vertical" axes: a toy the player can
// steer, placed directly each frame with no physics.
using System.Numerics;
using Velmo.Platform;

namespace Velmo.Game.World;

public sealed class Player : Component
{
    public float movementSpeed = 10f;
    public float turningSpeed = 60f;

    protected override void Update()
    {
        float horizontal = Input.GetAxis("Horizontal") * turningSpeed * Time.deltaTime;
        transform.Rotate(0f, horizontal, 0f);
        float vertical = Input.GetAxis("Vertical") * movementSpeed * Time.deltaTime;
        transform.Translate(new Vector3(0f, 0f, -vertical));
    }
}
