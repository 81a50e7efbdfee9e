// A navigation agent: give it a destination on the walkable area and it finds its way there.
using System.Numerics;

namespace Velmo.Platform;

public sealed class NavMeshAgent : Component
{
    public float speed = 3.5f;
    public float angularSpeed = 240f;
    public float stoppingDistance = 1f;
    private Vector3 destinationValue;

    public bool hasDestination { get; private set; }

    public Vector3 destination
    {
        get => destinationValue;
        set { destinationValue = value; hasDestination = true; }
    }

    public bool SetDestination(Vector3 target) { destination = target; return true; }
}
