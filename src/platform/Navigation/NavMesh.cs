// The scene's navigation grid, made on demand from the active walkable areas and made again
// when an area is shown, hidden or removed (a level switch, a scene load).
using System.Numerics;

namespace Velmo.Platform.Navigation;

public static class NavMesh
{
    /// <summary>Edge of one grid cell in world units; fine enough for a pavement, coarse enough for a district.</summary>
    public const float CellSize = 0.5f;

    /// <summary>One runtime's grid and what it was made from.</summary>
    private sealed class Cache
    {
        public NavGrid? Grid;
        public int AreasVersion;
        public int GridVersion = -1;
        public int BuildCount;
        public readonly List<NavMeshArea> Gathered = new();
    }

    /// <summary>How often the running scene's grid has been made; lets tests see that it is not rebuilt needlessly.</summary>
    public static int BuildCount => Runtime.Running?.Local<Cache>().BuildCount ?? 0;

    internal static void AreasChanged()
    {
        if (Runtime.Running is { } rt) rt.Local<Cache>().AreasVersion++;
    }

    internal static NavGrid? Grid
    {
        get
        {
            if (Runtime.Running is not { } rt) return null;
            var cache = rt.Local<Cache>();
            if (cache.GridVersion == cache.AreasVersion) return cache.Grid;
            foreach (var a in rt.FindComponents<NavMeshArea>())
                if (a.enabled) cache.Gathered.Add(a);
            cache.Grid = NavGrid.Build(cache.Gathered, CellSize);
            cache.Gathered.Clear();
            cache.GridVersion = cache.AreasVersion;
            cache.BuildCount++;
            return cache.Grid;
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
