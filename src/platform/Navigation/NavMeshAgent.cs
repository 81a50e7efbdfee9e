// A navigation agent: give it a destination on the walkable area and it finds its way there.
// It plans over the navigation grid when the destination is set, plans again whenever the
// destination has moved by more than a cell (a goal that walks), and moves its object along
// the path in its frame step at `speed`, turning toward where it goes at `angularSpeed`.
using System.Numerics;

namespace Velmo.Platform.Navigation;

public sealed class NavMeshAgent : Component
{
    public float speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 240f;
    /// <summary>The agent stops this far from its destination, measured along the path.</summary>
    public float stoppingDistance = 1f;
    public bool isStopped;
    public bool updateRotation = true;

    private Vector3 destinationValue;
    private Vector3 plannedFor;
    private bool needsPlan;
    private readonly List<Vector3> corners = new();
    private int nextCorner;

    public bool hasDestination { get; private set; }
    /// <summary>A path is planned and not yet walked to its end.</summary>
    public bool hasPath => corners.Count > 0 && nextCorner < corners.Count;
    /// <summary>The last plan reached the destination itself, not only the nearest reachable cell.</summary>
    public bool pathComplete { get; private set; }
    /// <summary>Planning happens in the agent's next frame step.</summary>
    public bool pathPending => needsPlan;
    public Vector3 velocity { get; private set; }
    /// <summary>How often this agent has planned; each plan is one grid search.</summary>
    public int PlanCount { get; private set; }
    /// <summary>The turning points of the current path, the first being where the agent stood.</summary>
    public IReadOnlyList<Vector3> pathCorners => corners;

    public Vector3 destination
    {
        get => destinationValue;
        set
        {
            destinationValue = value;
            if (!hasDestination || ReplanDistanceExceeded(value)) needsPlan = true;
            hasDestination = true;
        }
    }

    public bool SetDestination(Vector3 target) { destination = target; return true; }

    /// <summary>Distance left along the path; infinity while no path is planned.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return hasDestination && !needsPlan ? 0f : float.PositiveInfinity;
            var p = transform.position;
            float d = 0;
            for (int i = nextCorner; i < corners.Count; i++) { d += Vector3.Distance(p, corners[i]); p = corners[i]; }
            return d;
        }
    }

    public void ResetPath()
    {
        corners.Clear(); nextCorner = 0; hasDestination = false; needsPlan = false; velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point at once, without walking there.</summary>
    public void Warp(Vector3 position)
    {
        transform.position = position;
        if (hasDestination) needsPlan = true;
    }

    private bool ReplanDistanceExceeded(Vector3 goal)
    {
        float dx = goal.X - plannedFor.X, dz = goal.Z - plannedFor.Z;
        return dx * dx + dz * dz > NavMesh.CellSize * NavMesh.CellSize;
    }

    private void Plan()
    {
        needsPlan = false;
        plannedFor = destinationValue;
        PlanCount++;
        nextCorner = 1;
        pathComplete = false;
        if (NavMesh.Grid is not { } grid || !grid.FindPath(transform.position, destinationValue, corners, out bool complete))
        {
            corners.Clear();
            return;
        }
        pathComplete = complete;
        // Already standing on the first corner: walk from the next.
        if (corners.Count > 0 && HorizontalDistance(transform.position, corners[0]) > 1e-3f) nextCorner = 0;
    }

    protected override void Update()
    {
        if (needsPlan) Plan();
        velocity = Vector3.Zero;
        if (isStopped || !hasPath) return;
        float dt = Time.deltaTime;
        if (dt <= 0) return;

        float left = remainingDistance;
        if (left <= stoppingDistance) return;
        float step = MathF.Min(speed * dt, left - stoppingDistance);
        var start = transform.position;
        var pos = start;
        while (step > 0 && nextCorner < corners.Count)
        {
            var target = corners[nextCorner];
            float d = Vector3.Distance(pos, target);
            if (d <= step)
            {
                pos = target;
                step -= d;
                nextCorner++;
            }
            else
            {
                pos += (target - pos) / d * step;
                step = 0;
            }
        }
        transform.position = pos;
        velocity = (pos - start) / dt;

        if (updateRotation && nextCorner < corners.Count)
        {
            var dir = corners[nextCorner] - pos;
            if (dir.X * dir.X + dir.Z * dir.Z > 1e-8f) TurnToward(dir, angularSpeed * dt);
        }
    }

    private void TurnToward(Vector3 dir, float maxDegrees)
    {
        float wanted = MathF.Atan2(dir.X, -dir.Z) * Mathf.Rad2Deg;
        var f = transform.forward;
        float current = MathF.Atan2(f.X, -f.Z) * Mathf.Rad2Deg;
        float delta = ((wanted - current) % 360f + 540f) % 360f - 180f;
        float heading = current + Math.Clamp(delta, -maxDegrees, maxDegrees);
        transform.rotation = Transform.EulerToQuaternion(new Vector3(0, heading, 0));
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
