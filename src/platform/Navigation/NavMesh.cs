// The scene's navigation grid, made from the active walkable areas and made again when an area
// is shown, hidden or removed (a level switch, a scene load). When the areas change and an agent
// may walk them, the grid is made on a worker from a copy of the areas as the frame's wake and
// start steps leave them, so that the first agent to plan does not make it in its frame step
// (tens of milliseconds for a city); whoever asks before it is done waits for it.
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
        public readonly List<AreaShape> Gathered = new();
        /// <summary>The grid being made on a worker, the areas' version and the shapes it is made from.</summary>
        public Task<NavGrid?>? Making;
        public int MakingVersion = -1;
        public AreaShape[] MakingFrom = Array.Empty<AreaShape>();
    }

    private static readonly Action<Runtime> MakeAhead = static rt =>
    {
        var cache = rt.Local<Cache>();
        if (cache.GridVersion == cache.AreasVersion || cache.MakingVersion == cache.AreasVersion) return;
        if (!rt.FindComponents<NavMeshAgent>().Any(a => a.enabled)) return;
        var shapes = Shapes(rt, cache).ToArray();
        cache.Gathered.Clear();
        cache.MakingFrom = shapes;
        cache.MakingVersion = cache.AreasVersion;
        cache.BuildCount++;
        cache.Making = Task.Run(() => NavGrid.Build(shapes, CellSize));
    };

    private static List<AreaShape> Shapes(Runtime rt, Cache cache)
    {
        foreach (var a in rt.FindComponents<NavMeshArea>())
            if (a.enabled) cache.Gathered.Add(a.Shape);
        return cache.Gathered;
    }

    /// <summary>How often the running scene's grid has been made; lets tests see that it is not rebuilt needlessly.</summary>
    public static int BuildCount => Runtime.Running?.Local<Cache>().BuildCount ?? 0;

    internal static void AreasChanged()
    {
        if (Runtime.Running is not { } rt) return;
        rt.Local<Cache>().AreasVersion++;
        rt.WhenSettled(MakeAhead);
    }

    internal static NavGrid? Grid
    {
        get
        {
            if (Runtime.Running is not { } rt) return null;
            var cache = rt.Local<Cache>();
            if (cache.GridVersion == cache.AreasVersion) return cache.Grid;
            var shapes = Shapes(rt, cache);
            // An area moved or resized since the worker took its copy: made again, as asked now.
            if (cache.Making != null && cache.MakingVersion == cache.AreasVersion && shapes.SequenceEqual(cache.MakingFrom))
                cache.Grid = cache.Making.GetAwaiter().GetResult();
            else
            {
                cache.Grid = NavGrid.Build(shapes, CellSize);
                cache.BuildCount++;
            }
            cache.Gathered.Clear();
            // A grid being made from areas that have changed since is not waited for.
            cache.Making = null;
            cache.MakingVersion = -1;
            cache.MakingFrom = Array.Empty<AreaShape>();
            cache.GridVersion = cache.AreasVersion;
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
