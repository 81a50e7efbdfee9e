// The ten career time limits, worked out from the courses themselves: the route from the start
// point through each gate, a little longer on the road than in a straight line, at an easy
// 12 m/s, plus a margin, rounded up to five seconds.
using System.Numerics;
using Velmo.Game.Play;
using Velmo.Platform;

namespace Velmo.Game.Scenes.Hud;

public static class CourseTimes
{
    public const float EasySpeed = 12f;
    public const float RoadFactor = 1.3f;
    public const float Margin = 15f;

    public static float[] Limits(GameObject[] startPoints, GameObject[] gatePoints)
    {
        var limits = new float[CourseTable.Levels];
        for (int i = 0; i < CourseTable.Levels; i++)
            limits[i] = Limit(RouteLength(CourseTable.Row(i), startPoints, gatePoints));
        return limits;
    }

    /// <summary>Metres on the ground from the start point through every gate in order.</summary>
    public static float RouteLength(CourseRow row, GameObject[] startPoints, GameObject[] gatePoints)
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

    public static float Limit(float routeLength)
    {
        float seconds = routeLength * RoadFactor / EasySpeed + Margin;
        return MathF.Ceiling(seconds / 5f) * 5f;
    }

    /// <summary>What a good driver makes of the route: on the road at a brisk 18 m/s, no margin.</summary>
    public static float ParTime(CourseRow row, GameObject[] startPoints, GameObject[] gatePoints) =>
        MathF.Round(RouteLength(row, startPoints, gatePoints) * RoadFactor / GoodSpeed * 100f) / 100f;

    public const float GoodSpeed = 18f;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
