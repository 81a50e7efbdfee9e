// Level 1: downtown. Glass towers along a grid of streets, an avenue running east to the harbour
// front, where it ends at the quay.
using static Velmo.Game.Play.Course.BlockStyle;
using static Velmo.Game.Play.Course.LandmarkKind;

namespace Velmo.Game.Play.Course.Levels;

public static partial class Courses
{
    /// <summary>
    /// Builds Downtown's course from literals laid on a street grid. Blocks stop 6 short of a
    /// street's centre line and 8 short of the avenue's, so moving a road means moving its blocks,
    /// loops and Route points. The avenue and the land end at x 196; Edge lies 5 beyond. The two
    /// promenades part at z -100 and -116 to let the avenue through, and Walkways repeats their
    /// rectangles. Autopilot shifts Route into the right lane: the corner (0, -108) becomes (1.8,
    /// -106.2). BlockStyle.Park is qualified because the Courses method Park hides the imported
    /// name.
    /// </summary>
    public static LevelCourse Downtown() => new(
        Index: 0, Name: "Downtown",
        Look: new Look(C(70, 140, 225), C(196, 222, 246), C(200, 222, 240), 120, 420,
            C(118, 124, 140), C(255, 246, 226), 1.0f, Sun(-0.45f, -1f, -0.35f), C(40, 120, 170, 210)),
        Land: new[] { new Land(-110, -216, 196, 74, Surface.Concrete) },
        Roads: new[]
        {
            Street(V(0, 36), V(0, 30)),
            Street(V(0, -30), V(0, -180)),
            Street(V(-72, 36), V(-72, -180)),
            Street(V(72, 36), V(72, -180)),
            Street(V(144, 36), V(144, -180)),
            Street(V(184, 36), V(184, -180)),
            Street(V(-72, 36), V(184, 36)),
            Street(V(-72, -36), V(184, -36)),
            Avenue(V(-72, -108), V(196, -108)),
            Street(V(-72, -180), V(184, -180)),
        },
        Blocks: new[]
        {
            B(-66, 42, -6, 68, Shops, 1), B(6, 42, 66, 68, Shops, 2), B(78, 42, 138, 68, Apartments, 3), B(150, 42, 178, 68, Shops, 4),
            B(-104, -30, -78, 30, Offices, 5), B(-66, -30, -6, 30, Towers, 6), B(6, -30, 66, 30, Towers, 7), B(78, -30, 138, 30, Towers, 8), B(150, -30, 178, 30, Offices, 9),
            B(-104, -100, -78, -42, Shops, 10), B(-66, -100, -6, -42, Plaza, 11), B(6, -100, 66, -42, Towers, 12), B(78, -100, 138, -42, Towers, 13), B(150, -100, 178, -42, Offices, 14),
            B(-104, -174, -78, -116, Apartments, 15), B(-66, -174, -6, -116, Offices, 16), B(6, -174, 66, -116, BlockStyle.Park, 17), B(78, -174, 138, -116, Towers, 18), B(150, -174, 178, -116, Construction, 19),
            B(-66, -210, -6, -186, Parking, 20), B(6, -210, 66, -186, Shops, 21), B(78, -210, 138, -186, Apartments, 22), B(150, -210, 178, -186, Shops, 23),
            B(190, -100, 196, 42, Promenade, 24), B(190, -210, 196, -116, Promenade, 25),
        },
        Route: new[] { V(0, 14), V(0, -108), V(160, -108) },
        CarLoops: new[]
        {
            Loop(V(72, 36), V(72, -36), V(0, -36), V(0, 36)),
            Loop(V(72, -36), V(72, -180), V(144, -180), V(144, -36)),
            Loop(V(-72, -36), V(-72, -180), V(0, -180), V(0, -36)),
            Loop(V(144, 36), V(144, -108), V(184, -108), V(184, 36)),
        },
        Edge: V(201, -108), EdgeName: "the end of the avenue at the quay",
        Landmarks: new[]
        {
            Mark(Ticker, -36, -101.5f, 180, 1, "VELMO CITY * DRIVE SAFE * "),
            Mark(Billboard, 110, -100.5f, 180, 1.1f, "VELMO DRIVE|THE CITY IS YOURS"),
            Mark(SpinningSign, -92, -40, 0, 1, "CITY BANK"),
            Mark(TowerCrane, 164, -146, 90, 1.1f),
            Mark(FinishBarrier, 164, -173, 0, 2.4f, y: 0.15f),
            Mark(ParkingBay, -40.5f, -199, 0, y: 0.15f),
            Mark(Boat, 226, -60, 20, 1.2f),
            Mark(Boat, 240, -150, 200, 1f),
        },
        WalkLoops: new[] { new WalkLoop(V(193, 0.15f, 40), V(193, 0.15f, -98)), new WalkLoop(V(193, 0.15f, -118), V(193, 0.15f, -208)) },
        Walkways: new[] { new WalkArea(190, -100, 196, 42, 0.15f), new WalkArea(190, -210, 196, -116, 0.15f) });
}
