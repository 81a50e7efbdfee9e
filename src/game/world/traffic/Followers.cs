// Builders for the road users that circle a loop of waypoints: traffic cars, walkers (who swing
// their limbs) and scooter riders (who glide), each with its collider, sound and animator.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Animation;
using Velmo.Platform.Audio;
using Velmo.Platform.Physics;

namespace Velmo.Game.World.Traffic;

public static class Followers
{
    public const float CarLookAhead = 10f;
    public const float PedestrianLookAhead = 3f;

    /// <summary>The waypoint a follower standing at <paramref name="stand"/> (in waypoints along the loop) heads for first.</summary>
    public static int HeadFor(GameObject[] loop, float stand) =>
        loop.Length == 0 ? 0 : (((int)MathF.Floor(stand) + 1) % loop.Length + loop.Length) % loop.Length;

    /// <summary>Puts a follower at <paramref name="stand"/> along its loop (2.5: halfway from the third waypoint to the fourth), facing the waypoint ahead.</summary>
    public static void PlaceOnLoop(Transform t, GameObject[] loop, float stand)
    {
        if (loop.Length == 0) return;
        int n = loop.Length;
        int i = ((int)MathF.Floor(stand) % n + n) % n;
        var from = loop[i].transform.position;
        var to = loop[(i + 1) % n].transform.position;
        t.position = Vector3.Lerp(from, to, stand - MathF.Floor(stand));
        var dir = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        if (dir.LengthSquared() > 1e-6f) t.rotation = Transform.LookRotation(dir, Vector3.UnitY);
    }

    public static PAthFollow TrafficCar(Transform parent, string name, GameObject[] loop, float stand, TrafficKind kind, int paint, AudioClip horn, float speed = 7f)
    {
        var go = new GameObject(name, parent) { tag = "traffic" };
        PlaceOnLoop(go.transform, loop, stand);
        LifeModels.TrafficCar(go, kind, paint);
        var size = LifeModels.CarSize(kind);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0, size.Y / 2, 0);
        go.AddComponent<AudioSource>().clip = horn;
        var follow = go.AddComponent<PAthFollow>();
        go.AddComponent<StreetSound>().volume = 0.8f;
        follow.wayPointList = loop;
        follow.currentWayPoint = HeadFor(loop, stand);
        follow.speed = speed;
        follow.Rotate_Speed = 4f;
        follow.height = 0.8f;
        follow.distanceToTruck = CarLookAhead;
        return follow;
    }

    /// <summary>A passer-by. A walker (walkMan) swings arms and legs while it goes and waits three seconds at a stop;
    /// the others ride kick scooters and glide.</summary>
    public static PAthFollow Pedestrian(Transform parent, string name, GameObject[] loop, float stand, bool walkMan, int look, AudioClip call, float? speed = null)
    {
        var go = new GameObject(name, parent) { tag = look % 2 == 0 ? "passenger" : "civilian" };
        PlaceOnLoop(go.transform, loop, stand);
        var model = LifeModels.Pedestrian(go, look, rider: !walkMan);
        go.AddComponent<Animator>();
        if (walkMan)
        {
            var cycle = go.AddComponent<WalkCycle>();
            cycle.leftArm = model.LeftArm; cycle.rightArm = model.RightArm;
            cycle.leftLeg = model.LeftLeg; cycle.rightLeg = model.RightLeg;
            cycle.body = model.Body;
            cycle.stillFrom = LifeModels.WalkerStillFrom;
        }
        else
        {
            LifeModels.Scooter(model, look);
        }
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.55f, 1.85f, 0.5f);
        box.center = new Vector3(0, walkMan ? 0.93f : 1.05f, 0);
        // Passers-by let a car through them rather than stop it dead: rays still see them.
        box.isTrigger = true;
        var source = go.AddComponent<AudioSource>();
        source.clip = call;
        source.volume = 0.6f;
        var follow = go.AddComponent<PAthFollow>();
        var hearing = go.AddComponent<StreetSound>();
        hearing.volume = 0.6f;
        hearing.far = 50f;
        follow.wayPointList = loop;
        follow.currentWayPoint = HeadFor(loop, stand);
        follow.walkMan = walkMan;
        follow.speed = speed ?? (walkMan ? 1.4f : 2.6f);
        follow.Rotate_Speed = 5f;
        follow.height = 1.0f;
        follow.distanceToTruck = PedestrianLookAhead;
        return follow;
    }
}
