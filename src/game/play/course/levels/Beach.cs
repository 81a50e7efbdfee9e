// Level 8: the seaside. Pastel hotels and beach shops, a sandy shore with huts and umbrellas, a
// ferris wheel, and a long timber pier out over the sea.
using static Velmo.Game.Play.Course.BlockStyle;
using static Velmo.Game.Play.Course.LandmarkKind;

namespace Velmo.Game.Play.Course.Levels;

public static partial class Courses
{
    /// <summary>
    /// Index 7 is zero-based and must match this course's slot in CourseData.Levels and its row in
    /// CourseTable. Sand ends at x = 100, exactly where the pier begins, since a pier needs no land
    /// below it. Route passes the last gate, at x = 170, and stops at 190, still 6 m short of the
    /// pier's end. Edge lies 10 m from the pier's centre line, so 4 m beyond its 6 m half width.
    /// Blocks start 6 m from street centre lines for the same reason: x = -78 and -66 flank the
    /// street at -72. The last car loop turns left at its corners, the others right.
    /// </summary>
    public static LevelCourse Beach() => new(
        Index: 7, Name: "Beach",
        Look: new Look(C(40, 150, 232), C(184, 236, 246), C(194, 236, 244), 120, 440,
            C(134, 142, 142), C(255, 248, 226), 1.1f, Sun(-0.3f, -1f, 0.4f), C(30, 170, 190, 190)),
        Land: new[] { new Land(-110, -200, 100, 80, Surface.Sand) },
        Roads: new[]
        {
            Street(V(0, 36), V(0, 30)),
            Street(V(0, -30), V(0, -180)),
            Street(V(-72, 60), V(-72, -180)),
            Street(V(48, 36), V(48, -180)),
            Street(V(-72, 36), V(48, 36)),
            Street(V(-72, -36), V(48, -36)),
            Street(V(-72, -120), V(48, -120)),
            Street(V(-72, -180), V(48, -180)),
            Street(V(48, -120), V(100, -120)),
            Pier(V(100, -120), V(196, -120)),
        },
        Blocks: new[]
        {
            B(-104, 42, -78, 74, Shops, 1), B(-104, -30, -78, 30, Hotels, 2), B(-104, -114, -78, -42, Hotels, 3), B(-104, -174, -78, -126, Shops, 4),
            B(-66, 42, -6, 74, Hotels, 5), B(6, 42, 42, 74, Shops, 6),
            B(-66, -30, -6, 30, Hotels, 7), B(6, -30, 42, 30, Plaza, 8),
            B(-66, -114, -6, -42, Hotels, 9), B(6, -114, 42, -42, Shops, 10),
            B(-66, -174, -6, -126, Parking, 11), B(6, -174, 42, -126, Hotels, 12),
            B(-66, -198, -6, -186, Shops, 13),
            B(54, -114, 100, 74, Huts, 14), B(54, -200, 100, -126, Huts, 15),
        },
        Route: new[] { V(-72, 40), V(-72, -36), V(48, -36), V(48, -120), V(190, -120) },
        CarLoops: new[]
        {
            Loop(V(-72, 36), V(-72, -36), V(0, -36), V(0, 36)),
            Loop(V(0, -36), V(0, -120), V(48, -120), V(48, -36)),
            Loop(V(-72, -120), V(-72, -180), V(48, -180), V(48, -120)),
            Loop(V(48, 36), V(48, -36), V(0, -36), V(0, 36)),
        },
        Edge: V(150, -130), EdgeName: "the side of the pier",
        Landmarks: new[]
        {
            Mark(BeachSlope, 100, -19, 90, 194), Mark(BeachSlope, 100, -163, 90, 74),
            Mark(FerrisWheel, 78, -150, 0, 0.9f),
            Mark(Lighthouse, 216, -120, y: -1.2f),
            Mark(Boat, 230, -60, 30, 1f, y: -2f), Mark(Boat, 160, -40, 300, 0.8f, y: -2f), Mark(Boat, 250, -170, 120, 1.2f, y: -2f),
            Mark(Billboard, 57, -60, 270, 1, "SURF & SUN|BEACH CLUB OPEN"),
            Mark(SpinningSign, 9, -26, 0, 0.9f, "ICE CREAM", y: 0.15f),
            Mark(Ticker, -90, 40.5f + 3, 0, 0.9f, "SUMMER FESTIVAL * FIREWORKS AT NINE * ", y: 0.15f),
        },
        Pond: new WalkArea(115, -100, 200, -20, -2.5f));
}
