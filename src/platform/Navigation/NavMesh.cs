// The scene's navigation grid, made on demand from the active walkable areas and made again
// when an area is shown, hidden or removed (a level switch, a scene load).
using System.Numerics;

namespace Velmo.Platform;

public static class NavMesh
{
    /// <summary>Edge of one grid cell in world units; fine enough for a pavement, coarse enough for a district.</summary>
    public const float CellSize = 0.5f;

    private static NavGrid? grid;
    private static Runtime? gridRuntime;
    private static int areasVersion;
    private static int gridVersion = -1;
    private static readonly List<NavMeshArea> Gathered = new();

    /// <summary>How often the grid has been made; lets tests see that it is not rebuilt needlessly.</summary>
    public static int BuildCount { get; private set; }

    internal static void AreasChanged() => areasVersion++;

    internal static NavGrid? Grid
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            var rt = Runtime.Current;
            if (gridRuntime == rt && gridVersion == areasVersion) return grid;
            Gathered.Clear();
            foreach (var a in rt.FindComponents<NavMeshArea>())
                if (a.enabled) Gathered.Add(a);
            grid = NavGrid.Build(Gathered, CellSize);
            Gathered.Clear();
            gridRuntime = rt;
            gridVersion = areasVersion;
            BuildCount++;
            return grid;
        }
    }

    /// <summary>The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 position, out Vector3 onMesh, float maxDistance)
    {
        onMesh = position;
        return Grid is { } g && g.Sample(position, maxDistance, out onMesh);
    }

    /// <summary>The turning points of a path from <paramref name="from"/> to <paramref name="to"/>; false when there is none.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        return Grid is { } g && g.FindPath(from, to, corners, out bool complete) && complete;
    }
}
