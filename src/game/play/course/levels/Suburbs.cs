// Level 3: the suburbs. Houses with gardens on quiet streets, a park and a few shops, on a bluff
// whose coast road runs along the cliff top.
using static Velmo.Game.Play.Course.BlockStyle;
using static Velmo.Game.Play.Course.LandmarkKind;

namespace Velmo.Game.Play.Course.Levels;

public static partial class Courses
{
    /// <summary>
    /// Arranges a street grid on one cliff-edged land, with Shore passed by name so that the height
    /// before it keeps its default. The coast road at x -144 has blocks only on its inland side;
    /// the strip out to the cliff at -160 holds just the billboard and rocks, all at x -155. Edge
    /// is 6 beyond the cliff, level with the middle of Route's leg from z -108 to -180. On that leg
    /// Autopilot's right-hand offset gives x -142.2, the landward side, and a car loop runs the
    /// same way. BlockStyle.Park needs its prefix because the Courses method Park hides the
    /// imported name.
    /// </summary>
    public static LevelCourse Suburbs() => new(
        Index: 2, Name: "Suburbs",
        Look: new Look(C(88, 150, 216), C(238, 224, 198), C(232, 222, 204), 110, 420,
            C(132, 124, 116), C(255, 236, 200), 1.05f, Sun(0.5f, -0.8f, -0.35f), C(40, 110, 150, 210)),
        Land: new[] { new Land(-160, -220, 110, 80, Surface.Grass, Shore: Shore.Cliff) },
        Roads: new[]
        {
            Street(V(0, 36), V(0, 30)),
            Street(V(0, -30), V(0, -180)),
            Street(V(-72, 36), V(-72, -180)),
            Street(V(72, 36), V(72, -180)),
            Street(V(-144, 36), V(-144, -180)),
            Street(V(-144, 36), V(72, 36)),
            Street(V(-144, -36), V(72, -36)),
            Street(V(-144, -108), V(72, -108)),
            Street(V(-144, -180), V(72, -180)),
        },
        Blocks: new[]
        {
            B(-138, 42, -78, 74, Houses, 1), B(-66, 42, -6, 74, Houses, 2), B(6, 42, 66, 74, Houses, 3), B(78, 42, 104, 74, Lawn, 4),
            B(-138, -30, -78, 30, Houses, 5), B(-66, -30, -6, 30, Shops, 6), B(6, -30, 66, 30, Houses, 7), B(78, -30, 104, 30, Woods, 8),
            B(-138, -102, -78, -42, Houses, 9), B(-66, -102, -6, -42, BlockStyle.Park, 10), B(6, -102, 66, -42, Houses, 11), B(78, -102, 104, -42, Lawn, 12),
            B(-138, -174, -78, -114, Houses, 13), B(-66, -174, -6, -114, Houses, 14), B(6, -174, 66, -114, Offices, 15), B(78, -174, 104, -114, Woods, 16),
            B(-138, -214, -78, -186, Lawn, 17), B(-66, -214, -6, -186, Houses, 18), B(6, -214, 66, -186, Lawn, 19), B(78, -214, 104, -186, Woods, 20),
        },
        Route: new[] { V(72, 0), V(72, -108), V(-144, -108), V(-144, -180), V(-72, -180) },
        CarLoops: new[]
        {
            Loop(V(-72, 36), V(-72, -36), V(0, -36), V(0, 36)),
            Loop(V(0, -36), V(0, -180), V(72, -180), V(72, -36)),
            Loop(V(-144, -36), V(-144, -180), V(-72, -180), V(-72, -36)),
            Loop(V(-144, 36), V(-144, -36), V(-72, -36), V(-72, 36)),
        },
        Edge: V(-166, -144), EdgeName: "the cliff beside the coast road",
        Landmarks: new[]
        {
            Mark(Billboard, -155, -62, 90, 1, "SUNNY HILLS|NEW HOMES FOR SALE"),
            Mark(SpinningSign, -10, -26, 0, 0.9f, "ICE CREAM", y: 0.15f),
            Mark(Rocks, -155, -10), Mark(Rocks, -155, -130, 0, 0.8f), Mark(Rocks, -155, 20, 0, 0.7f),
            Mark(Gazebo, -22, -58),
            Mark(WaterTower, 92, -2),
            Mark(Ticker, -100, -37.5f - 5.5f, 180, 0.8f, "SUNNY HILLS SCHOOL * SUMMER FAIR SATURDAY * ", y: 0.15f),
        });
}
