// Small scenes for the living-course tests: waypoint loops, followers with their collider,
// sound and animator, and obstacles that rays can meet.
using System.Numerics;
using Velmo.Game.World.Traffic;
using Velmo.Platform;
using Velmo.Platform.Animation;
using Velmo.Platform.Audio;
using Velmo.Platform.Physics;
using Velmo.Tests.Support;

namespace Velmo.Tests.World;

public abstract class LifeTest : GameTest
{
    protected LifeTest(int width = 1280, int height = 720) : base(width: width, height: height) { }

    protected static GameObject[] Loop(params Vector3[] points)
    {
        var loop = new GameObject[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            loop[i] = new GameObject($"wp{i}");
            loop[i].transform.position = points[i];
        }
        return loop;
    }

    /// <summary>A shape that rays meet, tagged as given.</summary>
    protected static GameObject Obstacle(string tag, Vector3 position, Vector3? size = null, bool trigger = false)
    {
        var go = new GameObject($"obstacle {tag}") { tag = tag };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size ?? new Vector3(2, 2, 2);
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>A short clip, so that each play has ended before the next stop.</summary>
    protected static AudioClip Beep() => new("beep", new float[2205]);

    /// <summary>A follower at <paramref name="position"/> facing -Z, with a box collider tagged "traffic" and its sound and animator.</summary>
    protected static PAthFollow Follower(float lookAhead, Vector3 position, GameObject[] loop, string tag = "traffic", bool walkMan = false, float speed = 4f, float height = 0.8f)
    {
        var go = new GameObject("follower") { tag = tag };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 1.5f, 4f);
        box.center = new Vector3(0, 0.75f, 0);
        go.AddComponent<AudioSource>().clip = Beep();
        go.AddComponent<Animator>();
        var f = go.AddComponent<PAthFollow>();
        f.distanceToTruck = lookAhead;
        f.wayPointList = loop;
        f.walkMan = walkMan;
        f.speed = speed;
        f.height = height;
        return f;
    }

    protected static bool Walking(Component c) => c.GetComponent<Animator>()!.GetBool("walk");

    protected static bool Sounding(Component c) => c.GetComponent<AudioSource>()!.isPlaying;

    /// <summary>What a follower did at each stop over some frames: whether its sound started at that stop.</summary>
    protected List<bool> WatchStops(PAthFollow f, int frames, Action? eachFrame = null)
    {
        var stops = new List<bool>();
        bool wasMoving = f.nowMove;
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            eachFrame?.Invoke();
            if (wasMoving && !f.nowMove) stops.Add(Sounding(f));
            wasMoving = f.nowMove;
        }
        return stops;
    }
}
