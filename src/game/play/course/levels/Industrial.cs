// Level 4: the industrial district. Factories, tank farms and yards on both banks of a canal;
// one bridge carries the road across, the old one beside it has fallen in.
using static Velmo.Game.Play.Course.BlockStyle;
using static Velmo.Game.Play.Course.LandmarkKind;

namespace Velmo.Game.Play.Course.Levels;

public static partial class Courses
{
    /// <summary>
    /// Joins two separate lands across a canal 30 wide, z -100 to -130, with a bridge whose ends
    /// reach 6 onto each bank to meet the streets at -94 and -136. Route takes that bridge, while
    /// the car loops each stay on one bank. The BrokenBridge pair stands on the opposite canal
    /// edges at x -108, turned 180 degrees from each other. Pond keeps 2 inside both edges and
    /// starts at x 10, clear of the bridge at x 0. Blocks beside the bridge's approach streets stop
    /// 7 from the centre line instead of 6. Moving a bank therefore touches all of these values.
    /// </summary>
    public static LevelCourse Industrial() => new(
        Index: 3, Name: "Industrial",
        Look: new Look(C(150, 150, 140), C(216, 196, 160), C(204, 186, 152), 60, 300,
            C(142, 130, 112), C(255, 226, 180), 0.9f, Sun(-0.2f, -1f, 0.6f), C(70, 90, 80, 225)),
        Land: new[]
        {
            new Land(-150, -100, 150, 70, Surface.Concrete),
            new Land(-150, -230, 150, -130, Surface.Concrete),
        },
        Roads: new[]
        {
            Street(V(0, 36), V(0, 30)),
            Street(V(0, -30), V(0, -94)),
            Bridge(V(0, -94), V(0, -136)),
            Street(V(0, -136), V(0, -216)),
            Street(V(-72, 60), V(-72, -94)),
            Street(V(72, 36), V(72, -94)),
            Street(V(-144, -36), V(-144, -94)),
            Street(V(144, -36), V(144, -94)),
            Street(V(-72, 36), V(72, 36)),
            Street(V(-144, -36), V(144, -36)),
            Street(V(-144, -94), V(144, -94)),
            Street(V(-144, -136), V(144, -136)),
            Street(V(-72, -136), V(-72, -216)),
            Street(V(108, -136), V(108, -216)),
            Street(V(-144, -216), V(144, -216)),
        },
        Blocks: new[]
        {
            B(-138, -88, -78, -42, Factory, 1), B(-66, -88, -7, -42, Warehouses, 2), B(7, -88, 66, -42, Tanks, 3), B(78, -88, 138, -42, Warehouses, 4),
            B(-144, -30, -78, 30, Containers, 5), B(-66, -30, -6, 30, Offices, 6), B(6, -30, 66, 30, Factory, 7), B(78, -30, 144, 30, Construction, 8),
            B(-66, 42, -6, 64, Parking, 9), B(6, 42, 66, 64, Warehouses, 10),
            B(-138, -210, -78, -142, Factory, 11), B(-66, -210, -7, -142, Containers, 12), B(7, -210, 102, -142, Warehouses, 13), B(114, -210, 150, -142, Tanks, 14),
        },
        Route: new[] { V(-72, 50), V(-72, -94), V(0, -94), V(0, -136), V(100, -136) },
        CarLoops: new[]
        {
            Loop(V(-72, 36), V(-72, -36), V(0, -36), V(0, 36)),
            Loop(V(72, 36), V(72, -36), V(0, -36), V(0, 36)),
            Loop(V(-144, -36), V(-144, -94), V(-72, -94), V(-72, -36)),
            Loop(V(72, -36), V(72, -94), V(144, -94), V(144, -36)),
            Loop(V(-72, -136), V(-72, -216), V(0, -216), V(0, -136)),
            Loop(V(0, -136), V(0, -216), V(108, -216), V(108, -136)),
        },
        Edge: V(-36, -115), EdgeName: "the canal beside Canal Street",
        Landmarks: new[]
        {
            Mark(BrokenBridge, -108, -100, 0), Mark(BrokenBridge, -108, -130, 180),
            Mark(WaterTower, 110, 55),
            Mark(TowerCrane, 92, -16, 30, 0.9f, y: 0.15f),
            Mark(Ticker, -30, -86.5f, 0, 1, "VELMO STEEL * SINCE 1962 * ", y: 0.15f),
            Mark(Billboard, 30, -143.5f, 180, 1, "WORK SAFE|HARD HATS ON SITE", y: 0.15f),
            Mark(SpinningSign, -62, 40 + 4, 0, 0.9f, "GARAGE", y: 0.15f),
        },
        Pond: new WalkArea(10, -128, 140, -102, -2.5f));
}
