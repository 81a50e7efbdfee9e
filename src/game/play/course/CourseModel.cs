// The vocabulary of the course data: points with headings, land, roads, blocks, loops and looks.
// A level designer edits values of these types in the Courses folder; the builder and the
// validation read them.
using System.Numerics;
using Velmo.Platform;

namespace Velmo.Game.Play.Course;

/// <summary>A placement: a position and a heading in degrees (0 faces north, -Z; 90 faces east, +X).</summary>
public readonly record struct CoursePoint(Vector3 Position, float Heading)
{
    public CoursePoint(float x, float y, float z, float heading) : this(new Vector3(x, y, z), heading) { }

    public Vector3 Forward => HeadingToForward(Heading);

    public static Vector3 HeadingToForward(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0, -MathF.Cos(r));
    }

    public static float ForwardToHeading(Vector3 d)
    {
        float h = MathF.Atan2(d.X, -d.Z) * 180f / MathF.PI;
        return h < 0 ? h + 360f : h;
    }
}

public enum RoadKind
{
    /// <summary>Two lanes with parking strips, 12 m.</summary>
    Street,
    /// <summary>Four lanes, 16 m.</summary>
    Avenue,
    /// <summary>A park or country road, 10 m.</summary>
    Lane,
    /// <summary>A timber pier over the water, 12 m, on its own deck.</summary>
    Pier,
    /// <summary>A bridge deck over water or a gorge, 14 m.</summary>
    Bridge,
}

/// <summary>A road through the points in order; where two roads meet or cross at one height there is a junction.</summary>
public sealed record Road(RoadKind Kind, params Vector3[] Points)
{
    public float Width => WidthOf(Kind);

    public static float WidthOf(RoadKind k) => k switch
    {
        RoadKind.Avenue => 16f,
        RoadKind.Lane => 10f,
        RoadKind.Bridge => 14f,
        _ => 12f,
    };

    /// <summary>Roads that carry their own deck and need no land under them.</summary>
    public static bool IsDeck(RoadKind k) => k is RoadKind.Pier or RoadKind.Bridge;

    /// <summary>Distance of the middle of the right-hand lane from the centre line.</summary>
    public static float LaneOffset(RoadKind k) => k == RoadKind.Lane ? 2.25f : 1.8f;
}

public enum Surface { Grass, Concrete, Sand, Snow, Dirt, Plaza, Asphalt }

/// <summary>What the sides of a piece of land look like where it meets the water.</summary>
public enum Shore { Quay, Cliff }

/// <summary>A flat piece of land from (MinX, MinZ) to (MaxX, MaxZ), its top at <see cref="Top"/>.</summary>
public sealed record Land(float MinX, float MinZ, float MaxX, float MaxZ, Surface Surface, float Top = 0f, Shore Shore = Shore.Quay)
{
    public bool Contains(float x, float z, float margin = 0f) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;
}

public enum BlockStyle
{
    Towers, Offices, Shops, Apartments, Houses, Cottages, Warehouses, Containers, Factory, Tanks,
    Plaza, Hotels, Parking, Construction, Promenade,
    // Unpaved grounds: their content stands on the land itself, with a path around them.
    Park, Fair, Huts, Farm, Woods, Pines, Lawn,
}

/// <summary>A city block or a park ground between roads.</summary>
public sealed record Block(float MinX, float MinZ, float MaxX, float MaxZ, BlockStyle Style, int Seed = 0)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;

    /// <summary>Blocks with a raised pavement and kerb; the others lie on the ground with a path.</summary>
    public bool Paved => Style < BlockStyle.Park;

    public const float PavementHeight = 0.15f;
    /// <summary>Width of the pavement ring of a paved block.</summary>
    public const float Ring = 4f;
    /// <summary>Inset of the walking path from the edge of the block.</summary>
    public float WalkInset => Paved ? 2f : Style == BlockStyle.Promenade ? Math.Min(Width, Depth) / 2 : 6f;

    public bool Contains(float x, float z, float margin = 0f) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;
}

/// <summary>A traffic loop given by corners on road centre lines, in driving order; cars keep to the
/// right-hand lane, so a loop that turns right at every corner goes round the block on its right.</summary>
public sealed record CarLoop(params Vector3[] Corners);

/// <summary>A pedestrian loop given by its points on a walkway, in walking order.</summary>
public sealed record WalkLoop(params Vector3[] Points);

/// <summary>A rectangle of pavement, path or plaza where walkers and navigation agents may go.</summary>
public readonly record struct WalkArea(float MinX, float MinZ, float MaxX, float MaxZ, float Y)
{
    public bool Contains(float x, float z, float margin = 0f) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;
}

public enum LandmarkKind
{
    GantryCrane, Lighthouse, Boat, FerrisWheel, Windmill, BridgeTower, Fountain, Statue, Stadium,
    Billboard, Ticker, SpinningSign, Chimney, WaterTower, Kicker, BrokenBridge, FinishBarrier,
    ParkingBay, ChristmasTree, Gazebo, Rocks, BeachSlope, TowerCrane, NeonSign,
}

/// <summary>A piece of scenery placed by hand; <see cref="Text"/> is its sign or billboard text where it has one.</summary>
public sealed record Landmark(LandmarkKind Kind, Vector3 Position, float Heading = 0f, float Size = 1f, string Text = "");

/// <summary>The sky, light and fog of a level.</summary>
public sealed record Look(
    Color SkyTop, Color SkyHorizon, Color Fog, float FogStart, float FogEnd,
    Color Ambient, Color Sun, float SunIntensity, Vector3 SunDirection, Color Water, bool Night = false);

/// <summary>Everything about one level's scenery and course, except its start and gate points (which
/// the course table indexes globally).</summary>
public sealed record LevelCourse(
    int Index, string Name, Look Look, Land[] Land, Road[] Roads, Block[] Blocks,
    Vector3[] Route, CarLoop[] CarLoops, Vector3 Edge, string EdgeName,
    Landmark[] Landmarks, WalkLoop[]? WalkLoops = null, WalkArea[]? Walkways = null, float WaterLevel = -2.5f,
    WalkArea? Pond = null);
