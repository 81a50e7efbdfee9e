// Level 7: the city at night. Lit windows, glowing signs and street lamps on both banks of a
// river; two bridges cross it, a third ends half-way over the water.
using static Velmo.Game.Play.Course.BlockStyle;
using static Velmo.Game.Play.Course.LandmarkKind;

namespace Velmo.Game.Play.Course.Levels;

public static partial class Courses
{
    /// <summary>
    /// Sets two lands either side of a river 20 wide, z -116 to -136, and spans it at x 0 and 120
    /// with bridges running from street to street, -96 to -156. The bridge at x -60 is two pieces,
    /// each listed from its bank outwards, stopping at -124 and -130; Edge is the middle of that
    /// gap, -127. Route passes its head and crosses at x 120, and one car loop goes out over x 0
    /// and back over x 120. Promenades leave 15 open around each bridge line, and the walk loops
    /// keep to their middles. Pond fits between the two whole bridges.
    /// </summary>
    public static LevelCourse NightCity() => new(
        Index: 6, Name: "Night City",
        Look: new Look(C(8, 12, 36), C(44, 46, 96), C(26, 30, 60), 40, 260,
            C(64, 68, 104), C(150, 160, 220), 0.45f, Sun(0.3f, -1f, 0.2f), C(20, 40, 72, 220), Night: true),
        Land: new[]
        {
            new Land(-160, -116, 170, 70, Surface.Concrete),
            new Land(-160, -250, 170, -136, Surface.Concrete),
        },
        Roads: new[]
        {
            Street(V(0, 36), V(0, 30)),
            Street(V(0, -30), V(0, -96)),
            Bridge(V(0, -96), V(0, -156)),
            Street(V(0, -156), V(0, -216)),
            Street(V(120, 36), V(120, -96)),
            Bridge(V(120, -96), V(120, -156)),
            Street(V(120, -156), V(120, -216)),
            Street(V(-60, 36), V(-60, -96)),
            Bridge(V(-60, -96), V(-60, -124)),
            Bridge(V(-60, -156), V(-60, -130)),
            Street(V(-60, -156), V(-60, -216)),
            Street(V(-120, 36), V(-120, -96)),
            Street(V(-120, -156), V(-120, -216)),
            Street(V(60, 36), V(60, -96)),
            Street(V(60, -156), V(60, -216)),
            Street(V(-120, 36), V(120, 36)),
            Street(V(-120, -36), V(120, -36)),
            Street(V(-150, -96), V(160, -96)),
            Street(V(-150, -156), V(160, -156)),
            Street(V(-120, -216), V(120, -216)),
        },
        Blocks: new[]
        {
            B(-114, 42, -66, 64, Shops, 1), B(-54, 42, -6, 64, Apartments, 2), B(6, 42, 54, 64, Shops, 3), B(66, 42, 114, 64, Apartments, 4),
            B(-154, -30, -126, 30, Offices, 5), B(-114, -30, -66, 30, Towers, 6), B(-54, -30, -6, 30, Shops, 7), B(6, -30, 54, 30, Towers, 8), B(66, -30, 114, 30, Plaza, 9), B(126, -30, 164, 30, Towers, 10),
            B(-154, -89, -126, -42, Apartments, 11), B(-114, -89, -66, -42, Shops, 12), B(-54, -89, -6, -42, Towers, 13), B(6, -89, 54, -42, Apartments, 14), B(66, -89, 114, -42, Towers, 15), B(126, -89, 164, -42, Shops, 16),
            B(-154, -210, -126, -163, Apartments, 17), B(-114, -210, -66, -163, Towers, 18), B(-54, -210, -6, -163, Shops, 19), B(6, -210, 54, -163, Towers, 20), B(66, -210, 114, -163, Offices, 21), B(126, -210, 164, -163, Parking, 22),
            B(-114, -244, -66, -222, Shops, 23), B(-54, -244, -6, -222, Apartments, 24), B(6, -244, 54, -222, Shops, 25), B(66, -244, 114, -222, Apartments, 26),
            B(-160, -116, -67.5f, -104, Promenade, 30), B(-52.5f, -116, -7.5f, -104, Promenade, 31), B(7.5f, -116, 112.5f, -104, Promenade, 32), B(127.5f, -116, 170, -104, Promenade, 33),
            B(-160, -148, -67.5f, -136, Promenade, 34), B(-52.5f, -148, -7.5f, -136, Promenade, 35), B(7.5f, -148, 112.5f, -136, Promenade, 36), B(127.5f, -148, 170, -136, Promenade, 37),
        },
        Route: new[] { V(-120, 10), V(-120, -96), V(120, -96), V(120, -216), V(0, -216) },
        CarLoops: new[]
        {
            Loop(V(-60, 36), V(-60, -36), V(-120, -36), V(-120, 36)),
            Loop(V(60, 36), V(60, -36), V(0, -36), V(0, 36)),
            Loop(V(60, -36), V(60, -96), V(120, -96), V(120, -36)),
            Loop(V(0, -156), V(0, -216), V(120, -216), V(120, -156)),
            Loop(V(-120, -156), V(-120, -216), V(-60, -216), V(-60, -156)),
            Loop(V(0, -96), V(0, -156), V(120, -156), V(120, -96)),
        },
        Edge: V(-60, -127), EdgeName: "the gap in the broken bridge",
        Landmarks: new[]
        {
            Mark(Ticker, 40, -110, 180, 1, "NIGHT OWL DINER * OPEN ALL NIGHT * ", y: 0.15f),
            Mark(Billboard, -100, -110, 180, 1, "NEON NIGHTS|LIVE MUSIC TONIGHT", y: 0.15f),
            Mark(Billboard, 90, -142, 0, 1, "VELMO RADIO|98.4 FM", y: 0.15f),
            Mark(SpinningSign, -30, -43.5f, 0, 1, "BAR", y: 0.15f),
            Mark(Boat, -20, -126, 90, 0.8f, y: -2f), Mark(Boat, 80, -125, 270, 0.7f, y: -2f),
        },
        WalkLoops: new[]
        {
            new WalkLoop(V(-150, 0.15f, -110), V(-80, 0.15f, -110)),
            new WalkLoop(V(20, 0.15f, -110), V(100, 0.15f, -110)),
            new WalkLoop(V(20, 0.15f, -142), V(100, 0.15f, -142)),
        },
        Pond: new WalkArea(10, -134, 110, -118, -2.5f));
}
