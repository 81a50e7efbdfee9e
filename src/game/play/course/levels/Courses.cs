// Shorthands for writing course data: points, roads and looks.
using System.Numerics;
using Velmo.Platform;

namespace Velmo.Game.Play.Course.Levels;

public static partial class Courses
{
    /// <summary>
    /// Leaves the height at 0, the level of ordinary streets; ramps and decks need the three-value
    /// form, where the height is the middle argument, as in V(70, 6, -108).
    /// </summary>
    private static Vector3 V(float x, float z) => new(x, 0, z);
    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Road Street(params Vector3[] p) => new(RoadKind.Street, p);
    private static Road Avenue(params Vector3[] p) => new(RoadKind.Avenue, p);
    private static Road Lane(params Vector3[] p) => new(RoadKind.Lane, p);
    private static Road Pier(params Vector3[] p) => new(RoadKind.Pier, p);
    private static Road Bridge(params Vector3[] p) => new(RoadKind.Bridge, p);
    /// <summary>
    /// Pass the smaller x and z first: swapped corners make Width or Depth negative, and Contains
    /// then fails for points inside the block.
    /// </summary>
    private static Block B(float x0, float z0, float x1, float z1, BlockStyle style, int seed = 0) => new(x0, z0, x1, z1, style, seed);
    private static CarLoop Loop(params Vector3[] corners) => new(corners);
    /// <summary>
    /// The height comes last and defaults to 0, unlike in V, so marks that are raised or sunk
    /// without giving every argument name it, as in y: -2f for boats.
    /// </summary>
    private static Landmark Mark(LandmarkKind kind, float x, float z, float heading = 0, float size = 1, string text = "", float y = 0) =>
        new(kind, new Vector3(x, y, z), heading, size, text);
    /// <summary>
    /// Alpha defaults to opaque; the water colours pass a lower one, such as 210 in Bay.
    /// </summary>
    private static Color C(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);
    /// <summary>
    /// Scales the direction to length 1, so only the ratio of the values counts: (0.8, -0.4, -0.3)
    /// becomes about (0.85, -0.42, -0.32). At least one value must be non-zero, or there is no
    /// direction to scale.
    /// </summary>
    private static Vector3 Sun(float x, float y, float z) => Vector3.Normalize(new Vector3(x, y, z));
}
