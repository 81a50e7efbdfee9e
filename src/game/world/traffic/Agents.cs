// The course's other inhabitants: a dog that keeps up with a walker, a delivery robot that
// crosses a square, a toy boat the player can steer in free mode and a news helicopter that
// shadows a traffic car.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Animation;
using Velmo.Platform.Navigation;

namespace Velmo.Game.World.Traffic;

public static class Agents
{
    /// <summary>A dog on the walkable ground, sent every frame to where its walker is.</summary>
    public static NavMeshAgent Dog(Transform parent, string name, GameObject walker, int look)
    {
        var go = new GameObject(name, parent);
        var at = walker.transform.position + walker.transform.TransformDirection(new Vector3(0.8f, 0, 1.2f));
        go.transform.position = at;
        go.transform.rotation = walker.transform.rotation;
        var model = LifeModels.Dog(go, look);
        go.AddComponent<Animator>();
        var cycle = go.AddComponent<WalkCycle>();
        cycle.leftArm = model.LeftArm; cycle.rightArm = model.RightArm;
        cycle.leftLeg = model.LeftLeg; cycle.rightLeg = model.RightLeg;
        cycle.body = model.Body;
        cycle.stridesPerSecond = 2.2f;
        cycle.swingDegrees = 32f;
        cycle.bobHeight = 0.02f;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 2.4f;
        agent.angularSpeed = 360f;
        agent.stoppingDistance = 1.1f;
        go.AddComponent<setNavigation>().goal = walker;
        go.AddComponent<AgentGait>();
        return agent;
    }

    /// <summary>A delivery robot going from corner to corner of a square, pausing at each as if handing over a parcel.</summary>
    public static NavMeshAgent DeliveryRobot(Transform parent, string name, WalkableRect square)
    {
        var rot = Transform.EulerToQuaternion(new Vector3(0, square.Heading, 0));
        var half = new Vector3(MathF.Max(0, square.Size.X / 2 - 1.2f), 0, MathF.Max(0, square.Size.Y / 2 - 1.2f));
        var spots = new[]
        {
            square.Center + Vector3.Transform(new Vector3(-half.X, 0, -half.Z), rot),
            square.Center + Vector3.Transform(new Vector3(half.X, 0, half.Z), rot),
            square.Center + Vector3.Transform(new Vector3(half.X, 0, -half.Z), rot),
            square.Center + Vector3.Transform(new Vector3(-half.X, 0, half.Z), rot),
        };
        var go = new GameObject(name, parent);
        go.transform.position = spots[^1];
        var beacon = LifeModels.DeliveryRobot(go);
        beacon.gameObject.AddComponent<rotate>();
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 1.6f;
        agent.angularSpeed = 120f;
        agent.stoppingDistance = 0.3f;

        var goal = new GameObject($"{name}Goal", parent);
        var shuttle = goal.AddComponent<GoalShuttle>();
        shuttle.spots = spots;
        shuttle.walker = go.transform;
        shuttle.arriveWithin = 0.8f;
        shuttle.wait = 2.5f;
        go.AddComponent<setNavigation>().goal = goal;
        return agent;
    }

    /// <summary>A toy boat on a pond: the player steers it with the driving keys, in free mode only.</summary>
    public static Player ToyBoat(Transform parent, string name, WalkableRect pond)
    {
        var go = new GameObject(name, parent);
        go.transform.position = pond.Center;
        go.transform.eulerAngles = new Vector3(0, pond.Heading, 0);
        LifeModels.ToyBoat(go);
        var toy = go.AddComponent<Player>();
        toy.movementSpeed = 5f;
        toy.turningSpeed = 90f;
        go.AddComponent<FreeModeToy>();
        var pen = go.AddComponent<StayInside>();
        pen.center = pond.Center;
        // A turned pond keeps the boat inside the largest upright rectangle that fits.
        pen.size = pond.Heading % 180f == 0f ? pond.Size - new Vector2(1.5f) : new Vector2(MathF.Min(pond.Size.X, pond.Size.Y) * 0.7f - 1.5f);
        return toy;
    }

    /// <summary>A helicopter hovering high over one traffic car, heading where it heads.</summary>
    public static FollowCharacter NewsHelicopter(Transform parent, string name, GameObject shadowed)
    {
        var go = new GameObject(name, parent);
        go.transform.position = shadowed.transform.position + new Vector3(0, 42f, 0);
        // Nose a little down, as a helicopter flies.
        go.transform.eulerAngles = new Vector3(8f, 0, 0);
        var rotor = LifeModels.Helicopter(go);
        rotor.gameObject.AddComponent<Spin>().degreesPerSecond = 900f;
        var follow = go.AddComponent<FollowCharacter>();
        follow.MainTarget = shadowed;
        return follow;
    }
}
