// The walkable grid of the active navigation areas and the path search over it (A*, eight
// neighbours, no cutting of blocked corners), with the cell path pulled straight where the
// line of sight allows. Working arrays are kept between searches so planning allocates nothing.
using System.Numerics;

namespace Velmo.Platform.Navigation;

internal sealed class NavGrid
{
    private const float Sqrt2 = 1.41421356f;
    /// <summary>A search gives up after this many cells and heads for the closest one it reached.</summary>
    internal const int MaxExpanded = 60_000;
    /// <summary>The grid never has more cells than this; a larger area gets coarser cells.</summary>
    private const int MaxCells = 2_000_000;

    public readonly float Cell;
    public readonly Vector2 Origin;
    public readonly int Width, Depth;
    /// <summary>Ground height per cell; NaN where nobody may walk.</summary>
    private readonly float[] height;

    private readonly float[] g;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private int stamp;
    private int[] heap;
    private float[] heapKey;
    private int heapCount;
    private readonly List<int> cellPath;

    public int WalkableCells { get; private set; }

    private NavGrid(float cell, Vector2 origin, int width, int depth)
    {
        Cell = cell; Origin = origin; Width = width; Depth = depth;
        int n = width * depth;
        height = new float[n];
        Array.Fill(height, float.NaN);
        g = new float[n]; parent = new int[n]; seen = new int[n]; closed = new int[n];
        // Room for a long search up front: growing these at an agent's first far goal allocated mid-drive.
        heap = new int[Math.Max(256, n / 8)];
        heapKey = new float[heap.Length];
        cellPath = new List<int>(2 * (width + depth));
    }

    /// <summary>The grid of the areas; reads nothing but them, so it may be made on a worker.</summary>
    public static NavGrid? Build(IReadOnlyList<AreaShape> areas, float preferredCell)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var a in areas)
        {
            if (!a.Walkable) continue;
            var (lo, hi) = a.BoundsXZ();
            min = Vector2.Min(min, lo); max = Vector2.Max(max, hi);
            any = true;
        }
        if (!any) return null;
        float cell = preferredCell;
        var span = max - min;
        while ((long)(MathF.Ceiling(span.X / cell) + 1) * (long)(MathF.Ceiling(span.Y / cell) + 1) > MaxCells) cell *= 2f;
        int w = (int)MathF.Ceiling(span.X / cell) + 1, d = (int)MathF.Ceiling(span.Y / cell) + 1;
        var grid = new NavGrid(cell, min, w, d);
        foreach (var a in areas) if (a.Walkable) grid.Mark(a, walk: true);
        foreach (var a in areas) if (!a.Walkable) grid.Mark(a, walk: false);
        foreach (var h in grid.height) if (!float.IsNaN(h)) grid.WalkableCells++;
        return grid;
    }

    private void Mark(in AreaShape area, bool walk)
    {
        var (lo, hi) = area.BoundsXZ();
        int x0 = Math.Max(0, (int)MathF.Floor((lo.X - Origin.X) / Cell)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling((hi.X - Origin.X) / Cell));
        int z0 = Math.Max(0, (int)MathF.Floor((lo.Y - Origin.Y) / Cell)), z1 = Math.Min(Depth - 1, (int)MathF.Ceiling((hi.Y - Origin.Y) / Cell));
        float y = area.Position.Y;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!area.ContainsXZ(CellCenter(x, z, 0))) continue;
                int i = z * Width + x;
                if (!walk) height[i] = float.NaN;
                else if (float.IsNaN(height[i]) || y > height[i]) height[i] = y;
            }
    }

    public Vector3 CellCenter(int x, int z, float y) => new(Origin.X + x * Cell, y, Origin.Y + z * Cell);

    private Vector3 CellPoint(int i) => CellCenter(i % Width, i / Width, height[i]);

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && !float.IsNaN(height[z * Width + x]);

    private (int x, int z) ToCell(Vector3 p) =>
        ((int)MathF.Round((p.X - Origin.X) / Cell), (int)MathF.Round((p.Z - Origin.Y) / Cell));

    /// <summary>The walkable cell nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, or -1.</summary>
    public int Nearest(Vector3 p, float maxDistance)
    {
        var (cx, cz) = ToCell(p);
        if (IsWalkable(cx, cz)) return cz * Width + cx;
        int rings = Math.Min((int)MathF.Ceiling(maxDistance / Cell) + 1, Math.Max(Width, Depth) + Math.Abs(cx) + Math.Abs(cz));
        int best = -1; float bestD = float.MaxValue;
        for (int r = 1; r <= rings; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                int step = (dz == -r || dz == r) ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += step)
                {
                    int x = cx + dx, z = cz + dz;
                    if (!IsWalkable(x, z)) continue;
                    var c = CellCenter(x, z, 0);
                    float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                    if (d < bestD) { bestD = d; best = z * Width + x; }
                }
            }
            // A ring further out can still hold a nearer cell only by less than one cell's diagonal.
            if (best >= 0 && MathF.Sqrt(bestD) <= (r - 0.5f) * Cell) break;
        }
        if (best < 0 || MathF.Sqrt(bestD) > maxDistance + Cell) return -1;
        return best;
    }

    /// <summary>A point on the walkable grid near <paramref name="p"/>: p itself (at the ground's height) when it is walkable.</summary>
    public bool Sample(Vector3 p, float maxDistance, out Vector3 onGrid)
    {
        int i = Nearest(p, maxDistance);
        if (i < 0) { onGrid = p; return false; }
        var (cx, cz) = ToCell(p);
        onGrid = cz * Width + cx == i ? new Vector3(p.X, height[i], p.Z) : CellPoint(i);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with the turning points from <paramref name="from"/> to <paramref name="to"/>
    /// (both first moved onto the grid). An unreachable goal gives the path to the reachable cell nearest to it;
    /// false only when either end is nowhere near the grid.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out bool complete)
    {
        corners.Clear();
        complete = false;
        const float snap = 50f;
        if (!Sample(from, snap, out var start) || !Sample(to, snap, out var goal)) return false;
        int s = Nearest(start, Cell), t = Nearest(goal, Cell);
        int reached = Search(s, t);
        // A goal moved onto the grid from further than a cell away is not reached, only approached.
        complete = reached == t && HorizontalDistance(goal, to) <= Cell;
        cellPath.Clear();
        for (int i = reached; i != -1; i = parent[i]) cellPath.Add(i);
        cellPath.Reverse();

        corners.Add(start);
        var end = complete ? goal : CellPoint(reached);
        var anchor = start;
        for (int k = 1; k < cellPath.Count; k++)
        {
            var next = k == cellPath.Count - 1 ? end : CellPoint(cellPath[k]);
            if (!LineOfSight(anchor, next))
            {
                anchor = CellPoint(cellPath[k - 1]);
                corners.Add(anchor);
            }
        }
        if (Vector3.DistanceSquared(corners[^1], end) > 1e-8f) corners.Add(end);
        return true;
    }

    /// <summary>A* from cell s toward cell t; returns t, or the closest cell reached when t cannot be.</summary>
    private int Search(int s, int t)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen); Array.Clear(closed);
            stamp = 1;
        }
        heapCount = 0;
        int tx = t % Width, tz = t / Width;
        g[s] = 0; parent[s] = -1; seen[s] = stamp;
        Push(s, Heuristic(s, tx, tz));
        int best = s; float bestH = Heuristic(s, tx, tz);
        int expanded = 0;
        while (heapCount > 0 && expanded < MaxExpanded)
        {
            int cur = Pop();
            if (closed[cur] == stamp) continue;
            closed[cur] = stamp;
            expanded++;
            if (cur == t) return t;
            float h = Heuristic(cur, tx, tz);
            if (h < bestH) { bestH = h; best = cur; }
            int cx = cur % Width, cz = cur / Width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!IsWalkable(nx, nz)) continue;
                    // No squeezing diagonally past a blocked corner.
                    if (dx != 0 && dz != 0 && (!IsWalkable(cx + dx, cz) || !IsWalkable(cx, cz + dz))) continue;
                    int n = nz * Width + nx;
                    if (closed[n] == stamp) continue;
                    float cost = g[cur] + (dx != 0 && dz != 0 ? Sqrt2 : 1f);
                    if (seen[n] == stamp && cost >= g[n]) continue;
                    seen[n] = stamp; g[n] = cost; parent[n] = cur;
                    Push(n, cost + Heuristic(n, tx, tz));
                }
        }
        return best;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    private float Heuristic(int i, int tx, int tz)
    {
        int dx = Math.Abs(i % Width - tx), dz = Math.Abs(i / Width - tz);
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }

    /// <summary>True when every cell under the straight segment is walkable.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (Cell * 0.25f)));
        for (int i = 0; i <= steps; i++)
        {
            float f = i / (float)steps;
            var (x, z) = ToCell(new Vector3(a.X + dx * f, 0, a.Z + dz * f));
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    private void Push(int node, float key)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
            Array.Resize(ref heapKey, heapKey.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (heapKey[p] <= key) break;
            heap[i] = heap[p]; heapKey[i] = heapKey[p];
            i = p;
        }
        heap[i] = node; heapKey[i] = key;
    }

    private int Pop()
    {
        int top = heap[0];
        int last = heap[--heapCount]; float lastKey = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heapKey[c + 1] < heapKey[c]) c++;
            if (heapKey[c] >= lastKey) break;
            heap[i] = heap[c]; heapKey[i] = heapKey[c];
            i = c;
        }
        if (heapCount > 0) { heap[i] = last; heapKey[i] = lastKey; }
        return top;
    }
}
