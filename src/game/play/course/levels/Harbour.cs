// Level 2: the harbour. Warehouses and a container yard on the quay, gantry cranes over the
// water and a timber pier running out to sea.
using static Velmo.Game.Play.Course.BlockStyle;
using static Velmo.Game.Play.Course.LandmarkKind;

namespace Velmo.Game.Play.Course.Levels;

public static partial class Courses
{
    /// <summary>
    /// Lays out the port so that a single road leaves the land: the quay ends at z -96, while the
    /// pier runs on from -84 to -210. Route turns onto it at (36, -84) and stops at z -170, 40
    /// before its end; Edge sits 12 to the side of its centre line. Pond lies wholly off the land
    /// and 11 west of that line. The walkway strip, z -96 to -90, also carries the gantry cranes,
    /// and its WalkLoop turns back at x 26, before reaching the pier. The two loops sharing the x 0
    /// side list it in the same order, so they agree in direction there.
    /// </summary>
    public static LevelCourse Harbour() => new(
        Index: 1, Name: "Harbour",
        Look: new Look(C(118, 148, 186), C(206, 214, 224), C(196, 206, 216), 90, 360,
            C(132, 138, 150), C(240, 240, 236), 0.85f, Sun(-0.3f, -1f, 0.5f), C(46, 96, 126, 215)),
        Land: new[] { new Land(-80, -96, 120, 70, Surface.Concrete) },
        Roads: new[]
        {
            Street(V(0, 36), V(0, 30)),
            Street(V(0, -30), V(0, -36)),
            Street(V(-72, 60), V(-72, -84)),
            Street(V(36, -36), V(36, -84)),
            Street(V(108, 36), V(108, -84)),
            Street(V(-72, 36), V(108, 36)),
            Street(V(-72, -36), V(108, -36)),
            Street(V(-72, -84), V(108, -84)),
            Pier(V(36, -84), V(36, -210)),
        },
        Blocks: new[]
        {
            B(-66, -78, 30, -42, Warehouses, 1), B(42, -78, 102, -42, Containers, 2),
            B(-66, -30, -6, 30, Offices, 3), B(6, -30, 102, 30, Warehouses, 4),
            B(-66, 42, -6, 66, Shops, 5), B(6, 42, 102, 66, Parking, 6),
        },
        Route: new[] { V(-72, 50), V(-72, -84), V(36, -84), V(36, -170) },
        CarLoops: new[]
        {
            Loop(V(-72, 36), V(-72, -36), V(0, -36), V(0, 36)),
            Loop(V(108, 36), V(108, -36), V(0, -36), V(0, 36)),
            Loop(V(-72, -36), V(-72, -84), V(36, -84), V(36, -36)),
            Loop(V(36, -36), V(36, -84), V(108, -84), V(108, -36)),
        },
        Edge: V(48, -150), EdgeName: "the side of the pier",
        Landmarks: new[]
        {
            Mark(GantryCrane, -40, -92.8f), Mark(GantryCrane, 8, -92.8f, 0, 0.9f), Mark(GantryCrane, 80, -92.8f, 0, 1.1f),
            Mark(Lighthouse, 82, -214, y: -1.2f),
            Mark(Boat, 52, -128, 0, 1f, y: -2f), Mark(Boat, 19, -182, 180, 1.2f, y: -2f), Mark(Boat, -30, -112, 90, 1.1f, y: -2f), Mark(Boat, 60, -196, 10, 0.8f, y: -2f),
            Mark(Billboard, 0, -79.5f, 0, 1, "FRESH FISH|DAILY AT THE PORT", y: 0.15f),
            Mark(SpinningSign, -62, -26, 0, 1, "PORT", y: 0.15f),
            Mark(Ticker, 60, 43.5f, 0, 0.9f, "VELMO SHIPPING * WORLDWIDE * ", y: 0.15f),
        },
        Walkways: new[] { new WalkArea(-80, -96, 120, -90, 0f) },
        WalkLoops: new[] { new WalkLoop(V(-78, 0.02f, -93), V(26, 0.02f, -93), V(26, 0.02f, -91), V(-78, 0.02f, -91)) },
        Pond: new WalkArea(-25, -190, 25, -110, -2.5f));
}
