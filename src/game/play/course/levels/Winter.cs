// Level 9: the winter town. Snowy cottages and pines, a Christmas tree, and a deep ravine with one
// bridge across it and a broken one further north.
using static Velmo.Game.Play.Course.BlockStyle;
using static Velmo.Game.Play.Course.LandmarkKind;

namespace Velmo.Game.Play.Course.Levels;

public static partial class Courses
{
    /// <summary>
    /// Splits the town into two lands with a ravine 30 wide between x 90 and 120, its water set
    /// down at -12. The whole bridge runs from street to street, x 72 to 132, and Route uses it;
    /// the car loops each stay on one side. At z -200 a second deck starts at x 132 and stops at
    /// 108 in mid-air, with Edge 3 past its end and the BrokenBridge landmark on the far rim at 90.
    /// Route finishes at x 140, heading for that deck. Blocks flanking the whole bridge's ends keep
    /// 7 from the street's centre line, not 6.
    /// </summary>
    public static LevelCourse Winter() => new(
        Index: 8, Name: "Winter",
        Look: new Look(C(168, 184, 204), C(228, 234, 240), C(226, 232, 238), 50, 260,
            C(152, 158, 170), C(236, 240, 250), 0.75f, Sun(0.2f, -1f, 0.3f), C(60, 90, 110, 230)),
        Land: new[]
        {
            new Land(-140, -240, 90, 80, Surface.Snow, 0, Shore.Cliff),
            new Land(120, -240, 220, 80, Surface.Snow, 0, Shore.Cliff),
        },
        Roads: new[]
        {
            Street(V(0, 36), V(0, 30)),
            Street(V(0, -30), V(0, -180)),
            Street(V(-72, 36), V(-72, -180)),
            Street(V(72, 36), V(72, -180)),
            Street(V(-120, 36), V(72, 36)),
            Street(V(-72, -36), V(72, -36)),
            Street(V(-72, -108), V(72, -108)),
            Street(V(-72, -180), V(72, -180)),
            Bridge(V(72, -108), V(132, -108)),
            Street(V(132, -108), V(180, -108)),
            Street(V(132, 36), V(132, -200)),
            Street(V(180, 36), V(180, -200)),
            Street(V(132, 36), V(180, 36)),
            Street(V(180, -200), V(132, -200)),
            Bridge(V(132, -200), V(108, -200)),
        },
        Blocks: new[]
        {
            B(-134, 42, -78, 74, Cottages, 1), B(-66, 42, -6, 74, Cottages, 2), B(6, 42, 66, 74, Pines, 3),
            B(-134, -30, -78, 30, Pines, 4), B(-66, -30, -6, 30, Shops, 5), B(6, -30, 66, 30, Cottages, 6),
            B(-134, -102, -78, -42, Cottages, 7), B(-66, -102, -6, -42, Plaza, 8), B(6, -102, 65, -42, Cottages, 9),
            B(-134, -174, -78, -114, Pines, 10), B(-66, -174, -6, -114, Cottages, 11), B(6, -174, 65, -114, Shops, 12),
            B(-134, -234, -78, -186, Pines, 13), B(-66, -234, -6, -186, Lawn, 14), B(6, -234, 66, -186, Pines, 15),
            B(139, -102, 174, 30, Cottages, 16), B(139, -194, 174, -114, Pines, 17), B(186, -194, 214, 30, Pines, 18), B(126, 42, 214, 74, Lawn, 19),
        },
        Route: new[] { V(-100, 36), V(0, 36), V(0, -108), V(180, -108), V(180, -200), V(140, -200) },
        CarLoops: new[]
        {
            Loop(V(-72, 36), V(-72, -36), V(0, -36), V(0, 36)),
            Loop(V(0, -36), V(0, -108), V(72, -108), V(72, -36)),
            Loop(V(-72, -108), V(-72, -180), V(0, -180), V(0, -108)),
            Loop(V(132, 36), V(132, -108), V(180, -108), V(180, 36)),
            Loop(V(72, 36), V(72, -36), V(0, -36), V(0, 36)),
        },
        Edge: V(105, -200), EdgeName: "the broken bridge over the ravine",
        Landmarks: new[]
        {
            Mark(ChristmasTree, -36, -210, 0, 1),
            Mark(BrokenBridge, 90, -200, 90),
            Mark(Rocks, 84, -150, 0, 0.8f), Mark(Rocks, 84, 0, 0, 0.7f), Mark(Rocks, 126, -60, 0, 0.6f),
            Mark(Billboard, 84, -60, 270, 0.9f, "WINTER FEST|HOT COCOA AND SKATES"),
            Mark(SpinningSign, -62, -28.5f, 0, 0.9f, "SKI SHOP", y: 0.15f),
            Mark(Kicker, 170, 58, 90),
            Mark(Ticker, 84, -20, 270, 0.9f, "SKATING RINK * OPEN TILL LATE * "),
        },
        WaterLevel: -12f);
}
