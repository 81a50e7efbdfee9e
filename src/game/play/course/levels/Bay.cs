// Level 10: the bay at sunset. From the west shore a ramp climbs onto the long bay bridge, which
// lands on the east shore among towers; the stadium watches from the west.
using static Velmo.Game.Play.Course.BlockStyle;
using static Velmo.Game.Play.Course.LandmarkKind;

namespace Velmo.Game.Play.Course.Levels;

public static partial class Courses
{
    /// <summary>
    /// Index 9 is zero-based and must match this course's slot in CourseData.Levels and its row in
    /// CourseTable. The street along x = 0 leaves out z = 30 to -30 because the shared street fills
    /// that stretch. The crossing depends on one height: the ramp rises from 0 at x = 20 to 6 at x
    /// = 70, the bridge holds 6 to x = 260, and the descent reaches 0 at x = 310. Route, Edge and
    /// gate points 28 and 29 repeat that 6, so change them together. The land stops at x = 70 and
    /// resumes at 260, because a bridge carries its own deck.
    /// </summary>
    public static LevelCourse Bay() => new(
        Index: 9, Name: "Bay",
        Look: new Look(C(60, 70, 150), C(255, 142, 92), C(232, 152, 122), 90, 420,
            C(122, 102, 112), C(255, 170, 110), 1.0f, Sun(0.8f, -0.4f, -0.3f), C(60, 80, 130, 210)),
        Land: new[]
        {
            new Land(-140, -200, 70, 80, Surface.Concrete),
            new Land(260, -260, 420, 40, Surface.Concrete),
        },
        Roads: new[]
        {
            Street(V(0, 36), V(0, 30)),
            Street(V(0, -30), V(0, -180)),
            Street(V(-72, 70), V(-72, -180)),
            Street(V(-72, 36), V(0, 36)),
            Street(V(-72, -180), V(0, -180)),
            Street(V(-72, -108), V(20, -108)),
            Street(V(20, 0, -108), V(70, 6, -108)),
            Bridge(V(70, 6, -108), V(260, 6, -108)),
            Street(V(260, 6, -108), V(310, 0, -108)),
            Street(V(310, -108), V(360, -108)),
            Street(V(290, 20), V(290, -60)),
            Street(V(290, 20), V(360, 20)),
            Street(V(360, 20), V(360, -230)),
            Street(V(290, -60), V(360, -60)),
            Street(V(290, -150), V(290, -230)),
            Street(V(290, -150), V(360, -150)),
            Street(V(290, -230), V(360, -230)),
        },
        Blocks: new[]
        {
            B(-134, 42, -78, 74, Shops, 4), B(-134, -30, -78, 30, Apartments, 1), B(-134, -102, -78, -42, Offices, 2), B(-134, -174, -78, -114, Apartments, 3),
            B(-66, 42, -6, 74, Shops, 5), B(-66, -102, -6, 30, Towers, 6), B(-66, -174, -6, -114, Offices, 7),
            B(6, -102, 64, 30, Plaza, 8),
            B(296, -54, 354, 14, Towers, 10), B(296, -224, 354, -156, Offices, 11), B(366, -224, 414, 14, Towers, 12),
            B(266, -96, 354, -66, Shops, 13), B(266, -144, 354, -120, Parking, 14),
        },
        Route: new[] { V(-72, 60), V(-72, -108), V(20, -108), V(70, 6, -108), V(260, 6, -108), V(310, 0, -108), V(360, -108), V(360, -140) },
        CarLoops: new[]
        {
            Loop(V(-72, 36), V(-72, -108), V(0, -108), V(0, 36)),
            Loop(V(-72, -108), V(-72, -180), V(0, -180), V(0, -108)),
            Loop(V(290, 20), V(290, -60), V(360, -60), V(360, 20)),
            Loop(V(290, -150), V(290, -230), V(360, -230), V(360, -150)),
        },
        Edge: V(165, 6, -123), EdgeName: "the side of the bay bridge",
        Landmarks: new[]
        {
            Mark(BridgeTower, 130, -108), Mark(BridgeTower, 200, -108),
            Mark(Stadium, 35, -155, 0, 0.8f),
            Mark(Boat, 150, -60, 20, 1f, y: -2f), Mark(Boat, 220, -170, 200, 1.3f, y: -2f), Mark(Boat, 110, -200, 90, 0.9f, y: -2f),
            Mark(Billboard, 40, -99.5f, 0, 1, "BAY BRIDGE|TOLL FREE TODAY", y: 0.15f),
            Mark(Lighthouse, 405, -250),
            Mark(Ticker, 278, -30, 90, 0.9f, "WELCOME TO VELMO BAY * "),
            Mark(SpinningSign, 368, 10, 0, 1, "HOTEL", y: 0.15f),
        },
        Pond: new WalkArea(90, -230, 240, -130, -2.5f));
}
