// Level 5: the park. Lawns, woods and a spring fair around a lake; the lake drive runs right
// along the water's edge.
using static Velmo.Game.Play.Course.BlockStyle;
using static Velmo.Game.Play.Course.LandmarkKind;

namespace Velmo.Game.Play.Course.Levels;

public static partial class Courses
{
    /// <summary>
    /// Forms the lake by leaving a hole between four lands, x -120 to -20 and z -180 to -80, rather
    /// than by placing anything there. Lanes circle the hole 5 outside its edges with no block
    /// between them and the water, so resizing the lake means changing lands, lanes, Pond, Route
    /// and loops together. Pond keeps 4 inside the shore and holds the three boats. Autopilot's
    /// right-hand offset puts it on the side away from the lake: z -185 becomes -186.8 and x -125
    /// becomes -126.8. The loop round the lake lists those two sides in the opposite order to
    /// Route, giving oncoming traffic.
    /// </summary>
    public static LevelCourse Park() => new(
        Index: 4, Name: "Park",
        Look: new Look(C(58, 140, 236), C(192, 226, 250), C(204, 232, 246), 120, 440,
            C(122, 134, 126), C(255, 250, 232), 1.05f, Sun(0.35f, -1f, -0.25f), C(50, 140, 170, 200)),
        Land: new[]
        {
            new Land(-200, -260, 200, -180, Surface.Grass),
            new Land(-200, -80, 200, 70, Surface.Grass),
            new Land(-200, -180, -120, -80, Surface.Grass),
            new Land(-20, -180, 200, -80, Surface.Grass),
        },
        Roads: new[]
        {
            Street(V(0, 36), V(0, 30)),
            Street(V(0, -30), V(0, -75)),
            Lane(V(0, -75), V(-125, -75)),
            Lane(V(-125, -75), V(-125, -185)),
            Lane(V(-125, -185), V(150, -185)),
            Lane(V(-15, -75), V(-15, -185)),
            Lane(V(150, 60), V(150, -185)),
            Lane(V(0, -75), V(150, -75)),
            Lane(V(0, 36), V(150, 36)),
        },
        Blocks: new[]
        {
            B(-195, -70, -6, 65, BlockStyle.Park, 1), B(6, -70, 144, 30, Fair, 2), B(6, 42, 144, 65, Lawn, 3), B(156, -180, 195, 65, Woods, 4),
            B(-195, -255, 195, -191, Woods, 5), B(-9, -179, 144, -81, BlockStyle.Park, 6), B(-195, -179, -131, -81, Woods, 7),
        },
        Route: new[] { V(150, 50), V(150, -185), V(-125, -185), V(-125, -100) },
        CarLoops: new[]
        {
            Loop(V(-125, -75), V(-125, -185), V(-15, -185), V(-15, -75)),
            Loop(V(-15, -75), V(-15, -185), V(150, -185), V(150, -75)),
            Loop(V(150, 36), V(150, -75), V(0, -75), V(0, 36)),
        },
        Edge: V(-70, -170), EdgeName: "the lake",
        Landmarks: new[]
        {
            Mark(FerrisWheel, 75, -20, 90, 1),
            Mark(Gazebo, 40, -130),
            Mark(Statue, -100, -20, 180),
            Mark(Boat, -60, -120, 30, 0.35f, y: -2.2f), Mark(Boat, -90, -150, 120, 0.35f, y: -2.2f), Mark(Boat, -45, -160, 250, 0.35f, y: -2.2f),
            Mark(SpinningSign, 9, -64, 0, 0.9f, "SPRING FAIR"),
            Mark(Billboard, 141, -50, 270, 1, "SPRING FAIR|EVERY WEEKEND"),
            Mark(Ticker, 141, -20, 270, 0.9f, "RIDES * CANDY FLOSS * MUSIC * "),
        },
        Pond: new WalkArea(-116, -176, -24, -84, -2.5f));
}
