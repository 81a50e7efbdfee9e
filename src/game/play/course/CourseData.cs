// The course geometry of the gameplay scene as plain values: the shared street under start point 0,
// the ten start points, the 47 gate points and the ten levels (in Courses/). Which points each
// level uses, and in what order, is the course table's (play/CourseTable.cs). CourseCheck checks
// both together when the scene is built.
using System.Numerics;

using Velmo.Game.Play.Course.Levels;

namespace Velmo.Game.Play.Course;

public sealed class CourseData
{
    /// <summary>Where the courses begin; start point 0 is also where free mode begins.</summary>
    public CoursePoint[] StartPoints =
    {
        new(1.8f, 0.2f, 14f, 0f),
        new(-70.2f, 0.2f, 50f, 0f),
        new(73.8f, 0.2f, 0f, 0f),
        new(-70.2f, 0.2f, 50f, 0f),
        new(152.25f, 0.2f, 50f, 0f),
        new(73.8f, 0.2f, 20f, 0f),
        new(-118.2f, 0.2f, 10f, 0f),
        new(-70.2f, 0.2f, 40f, 0f),
        new(-100f, 0.2f, 37.8f, 90f),
        new(-70.2f, 0.2f, 60f, 0f),
    };

    public CoursePoint[] GatePoints =
    {
        // Gates 0 to 30: the first gates of each level.
        new(0, 0, -72, 0),          // 0  level 1
        new(-72, 0, -60, 0),        // 1  level 2
        new(-20, 0, -84, 90),       // 2
        new(72, 0, -72, 0),         // 3  level 3
        new(-36, 0, -108, 270),     // 4
        new(-144, 0, -144, 0),      // 5
        new(-72, 0, -65, 0),        // 6  level 4
        new(-36, 0, -94, 90),       // 7
        new(0, 0, -115, 0),         // 8
        new(70, 0, -136, 90),       // 9
        new(150, 0, -120, 0),       // 10 level 5
        new(60, 0, -185, 270),      // 11
        new(-70, 0, -185, 270),     // 12
        new(72, 0, -15, 0),         // 13 level 6
        new(72, 6, -120, 0),        // 14
        new(40, 6, -140, 270),      // 15
        new(-120, 0, -66, 0),       // 16 level 7
        new(-30, 0, -96, 90),       // 17
        new(90, 0, -96, 90),        // 18
        new(-72, 0, 0, 0),          // 19 level 8
        new(-30, 0, -36, 90),       // 20
        new(24, 0, -36, 90),        // 21
        new(-40, 0, 36, 90),        // 22 level 9
        new(0, 0, -70, 0),          // 23
        new(40, 0, -108, 90),       // 24
        new(105, 0, -108, 90),      // 25
        new(-72, 0, -20, 0),        // 26 level 10
        new(-36, 0, -108, 90),      // 27
        new(110, 6, -108, 90),      // 28
        new(220, 6, -108, 90),      // 29
        new(335, 0, -108, 90),      // 30
        // Gates 31 to 46: the last gates of each level.
        new(160, 0, -108, 90),      // 31 level 1
        new(36, 0, -160, 0),        // 32 level 2
        new(-108, 0, -180, 90),     // 33 level 3
        new(-125, 0, -130, 180),    // 34 level 5
        new(10, 6, -170, 0),        // 35 level 6
        new(-70, 12, -200, 270),    // 36
        new(-110, 12, -200, 270),   // 37
        new(120, 0, -126, 0),       // 38 level 7
        new(120, 0, -186, 0),       // 39
        new(90, 0, -216, 270),      // 40
        new(48, 0, -80, 0),         // 41 level 8
        new(120, 0, -120, 90),      // 42
        new(170, 0, -120, 90),      // 43
        new(180, 0, -150, 0),       // 44 level 9
        new(155, 0, -200, 270),     // 45
        new(360, 0, -130, 0),       // 46 level 10
    };

    /// <summary>The street under start point 0, shown in every level: free mode always starts there.</summary>
    public Road[] SharedRoads = { new(RoadKind.Street, new Vector3(0, 0, 30), new Vector3(0, 0, -30)) };
    public Land[] SharedLand = { new(-6, -30, 6, 30, Surface.Asphalt) };

    public LevelCourse[] Levels =
    {
        Courses.Downtown(), Courses.Harbour(), Courses.Suburbs(), Courses.Industrial(), Courses.Park(),
        Courses.Hills(), Courses.NightCity(), Courses.Beach(), Courses.Winter(), Courses.Bay(),
    };

    private static readonly Lazy<CourseData> standard = new(() => new CourseData());

    /// <summary>The game's own course data, made once.</summary>
    public static CourseData Standard => standard.Value;

    /// <summary>A copy whose arrays can be changed without touching the game's own data.</summary>
    public CourseData Copy() => new()
    {
        StartPoints = (CoursePoint[])StartPoints.Clone(),
        GatePoints = (CoursePoint[])GatePoints.Clone(),
        SharedRoads = (Road[])SharedRoads.Clone(),
        SharedLand = (Land[])SharedLand.Clone(),
        Levels = (LevelCourse[])Levels.Clone(),
    };
}
