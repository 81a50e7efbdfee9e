// Level 6: the hills. Farms in the valley, a ramp up to the plateau, woods and windmills, and a
// last climb to a hilltop road that stops at the cliff edge.
using static Velmo.Game.Play.Course.BlockStyle;
using static Velmo.Game.Play.Course.LandmarkKind;

namespace Velmo.Game.Play.Course.Levels;

public static partial class Courses
{
    /// <summary>
    /// Stacks the course on three levels, 0, 6 and 12, which have to agree between lands, roads,
    /// Route and the y of landmarks. The first ramp climbs 6 over 60 and ends at z -100, where the
    /// second land starts; the next climbs 6 over 40 and ends at x -40, where the highest one
    /// starts. No block crosses either step, and each car loop stays on one level. Route names both
    /// ends of each ramp with their heights, though Autopilot flattens them and follows only x and
    /// z. It ends at x -120, before the road's end at -130 and the cliff at -150.
    /// </summary>
    public static LevelCourse Hills() => new(
        Index: 5, Name: "Hills",
        Look: new Look(C(70, 120, 200), C(252, 196, 132), C(238, 198, 152), 100, 400,
            C(130, 114, 106), C(255, 206, 150), 1.1f, Sun(-0.85f, -0.42f, 0.35f), C(50, 100, 140, 210)),
        Land: new[]
        {
            new Land(-150, -100, 150, 70, Surface.Grass, 0, Shore.Cliff),
            new Land(-150, -250, 150, -100, Surface.Grass, 6, Shore.Cliff),
            new Land(-150, -250, -40, -170, Surface.Grass, 12, Shore.Cliff),
        },
        Roads: new[]
        {
            Street(V(0, 36), V(0, 30)),
            Street(V(0, -30), V(0, -60)),
            Street(V(-100, 36), V(-100, -60)),
            Street(V(-100, 36), V(72, 36)),
            Street(V(-100, -60), V(0, -60)),
            Street(V(72, 36), V(72, -40)),
            Street(V(72, 0, -40), V(72, 6, -100)),
            Street(V(72, 6, -100), V(72, 6, -140)),
            Street(V(130, 6, -140), V(10, 6, -140)),
            Street(V(10, 6, -140), V(10, 6, -230)),
            Street(V(10, 6, -230), V(130, 6, -230)),
            Street(V(130, 6, -230), V(130, 6, -140)),
            Street(V(10, 6, -200), V(0, 6, -200)),
            Street(V(0, 6, -200), V(-40, 12, -200)),
            Street(V(-40, 12, -200), V(-130, 12, -200)),
        },
        Blocks: new[]
        {
            B(-94, -54, -6, 30, Farm, 1), B(6, -94, 66, 30, Farm, 2), B(78, -94, 144, 30, Woods, 3), B(-144, -94, -106, 30, Woods, 4),
            B(-144, 42, 144, 64, Lawn, 5), B(-94, -94, -6, -66, Lawn, 6),
            B(16, -224, 124, -146, Farm, 7), B(-144, -164, 4, -106, Woods, 8), B(78, -134, 144, -106, Woods, 9), B(16, -134, 66, -106, Lawn, 10),
            B(-34, -244, 4, -206, Woods, 11), B(-34, -194, -6, -176, Lawn, 12),
            B(-144, -244, -46, -206, Woods, 13), B(-144, -194, -46, -176, Lawn, 14),
        },
        Route: new[] { V(72, 20), V(72, 0, -40), V(72, 6, -100), V(72, 6, -140), V(10, 6, -140), V(10, 6, -200), V(0, 6, -200), V(-40, 12, -200), V(-120, 12, -200) },
        CarLoops: new[]
        {
            Loop(V(-100, 36), V(-100, -60), V(0, -60), V(0, 36)),
            Loop(V(10, 6, -140), V(10, 6, -230), V(130, 6, -230), V(130, 6, -140)),
        },
        Edge: V(-158, 12, -200), EdgeName: "the cliff at the end of the hilltop road",
        Landmarks: new[]
        {
            Mark(Windmill, -30, -30, 90), Mark(Windmill, 70, -190, 90, 1.1f, y: 6), Mark(Windmill, 40, -10, 90, 0.9f),
            Mark(Kicker, -50, -80, 270),
            Mark(Rocks, -136, -232, 0, 1, y: 12), Mark(Rocks, 140, -200, 0, 1, y: 6), Mark(Rocks, 140, 60),
            Mark(Billboard, 92, -30, 270, 1, "HILL CLIMB|HOLD ON TIGHT"),
            Mark(Ticker, 20, -120, 90, 0.9f, "FARM SHOP * FRESH EGGS * HONEY * ", y: 6),
        });
}
