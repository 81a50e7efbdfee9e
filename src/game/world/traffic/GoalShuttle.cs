// Moves a goal object from one spot to the next whenever the agent sent to it has arrived:
// a delivery robot crossing a square from corner to corner.
using System.Numerics;
using Velmo.Platform;

namespace Velmo.Game.World.Traffic;

public sealed class GoalShuttle : Component
{
    public Vector3[] spots = Array.Empty<Vector3>();
    /// <summary>The one who walks to the goal.</summary>
    public Transform? walker;
    public float arriveWithin = 1.5f;
    /// <summary>Seconds of game time spent at a spot before the goal moves on (a parcel handed over).</summary>
    public float wait = 2f;

    private int index;
    private float waited;

    public int Index => index;

    protected override void Start()
    {
        if (spots.Length > 0) transform.position = spots[0];
    }

    protected override void Update()
    {
        if (spots.Length < 2 || walker == null || walker.gameObject.IsDestroyed) return;
        var a = walker.position; var b = transform.position;
        float dx = a.X - b.X, dz = a.Z - b.Z;
        if (dx * dx + dz * dz > arriveWithin * arriveWithin) { waited = 0; return; }
        waited += Time.deltaTime;
        if (waited < wait) return;
        waited = 0;
        index = (index + 1) % spots.Length;
        transform.position = spots[index];
    }
}
