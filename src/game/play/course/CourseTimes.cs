// The ten career time limits, worked out from the courses themselves: the route from the start
// point through each gate at an easy 12 m/s plus a margin, rounded up to five seconds. The route
// is the world's own, along the roads; a world that gives none is measured in straight lines,
// made a little longer for the corners.
using System.Numerics;
using Velmo.Game.World.City;
using Velmo.Platform;

namespace Velmo.Game.Play.Course;

public static class CourseTimes
{
    public const float EasySpeed = 12f;
    /// <summary>What a good driver averages: the par time on the level-complete panel.</summary>
    public const float GoodSpeed = 18f;
    /// <summary>Road metres per straight-line metre, for a route that is only known by its points.</summary>
    public const float RoadFactor = 1.3f;
    public const float Margin = 15f;

    public static float[] Limits(WorldRefs world)
    {
        var limits = new float[CourseTable.Levels];
        for (int i = 0; i < CourseTable.Levels; i++) limits[i] = Limit(RoadLength(world, i));
        return limits;
    }

    /// <summary>Metres on the road from level <paramref name="level"/>'s start point through each of its gates.</summary>
    public static float RoadLength(WorldRefs world, int level)
    {
        if (world.LevelWorlds.Length > level && world.LevelWorlds[level].RouteLength > 0) return world.LevelWorlds[level].RouteLength;
        return StraightLength(CourseTable.Row(level), world.StartPoints, world.GatePoints) * RoadFactor;
    }

    /// <summary>Metres on the ground in straight lines from the start point through every gate in order.</summary>
    public static float StraightLength(CourseRow row, GameObject[] startPoints, GameObject[] gatePoints)
    {
        var at = Flat(startPoints[row.Start].transform.position);
        float length = 0;
        foreach (int m in row.GatePoints)
        {
            var next = Flat(gatePoints[m].transform.position);
            length += Vector2.Distance(at, next);
            at = next;
        }
        return length;
    }

    public static float Limit(float roadLength) => MathF.Ceiling((roadLength / EasySpeed + Margin) / 5f) * 5f;

    public static float ParTime(WorldRefs world, int level) => MathF.Round(RoadLength(world, level) / GoodSpeed * 100f) / 100f;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
