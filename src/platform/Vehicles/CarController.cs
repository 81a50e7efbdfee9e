// The player's car, driven by physics. Placeholder until the vehicle package lands.
namespace Velmo.Platform;

public sealed class CarController : Component
{
    public float maxSpeed = 28f;
    public float motorForce = 9000f;
    public Transform[] wheels = Array.Empty<Transform>();
}

/// <summary>The chase camera; pausing the level turns it off.</summary>
public sealed class CarCamera : Component
{
    public Transform? target;
    public float distance = 7f;
    public float height = 3f;
}
