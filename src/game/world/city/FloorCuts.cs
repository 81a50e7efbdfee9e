// What is left of a flat floor once the rectangles that lie over it are taken out: the land
// under roads and pavements, the sea under the land. Software GL shades every pixel of a
// triangle even where something nearer hides it, so a floor no one sees still costs its area.
namespace Velmo.Game.World.City;

public readonly record struct FloorRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Area => Math.Max(0, MaxX - MinX) * Math.Max(0, MaxZ - MinZ);

    public FloorRect Inset(float by) => new(MinX + by, MinZ + by, MaxX - by, MaxZ - by);
}

public static class FloorCuts
{
    /// <summary>
    /// <paramref name="floor"/> less the union of <paramref name="covers"/>, as rectangles that do
    /// not overlap: rows of the covers' edges, each row's runs joined with the same runs above it.
    /// </summary>
    public static List<FloorRect> Uncovered(FloorRect floor, IEnumerable<FloorRect> covers)
    {
        var cut = new List<FloorRect>();
        foreach (var c in covers)
        {
            var r = new FloorRect(Math.Max(c.MinX, floor.MinX), Math.Max(c.MinZ, floor.MinZ), Math.Min(c.MaxX, floor.MaxX), Math.Min(c.MaxZ, floor.MaxZ));
            if (r.MaxX - r.MinX > 1e-3f && r.MaxZ - r.MinZ > 1e-3f) cut.Add(r);
        }
        if (cut.Count == 0) return new List<FloorRect> { floor };

        var xs = Breaks(floor.MinX, floor.MaxX, cut.SelectMany(c => new[] { c.MinX, c.MaxX }));
        var zs = Breaks(floor.MinZ, floor.MaxZ, cut.SelectMany(c => new[] { c.MinZ, c.MaxZ }));
        var covered = new bool[xs.Length - 1, zs.Length - 1];
        foreach (var c in cut)
            for (int i = Array.IndexOf(xs, c.MinX), iEnd = Array.IndexOf(xs, c.MaxX); i < iEnd; i++)
                for (int j = Array.IndexOf(zs, c.MinZ), jEnd = Array.IndexOf(zs, c.MaxZ); j < jEnd; j++)
                    covered[i, j] = true;

        var result = new List<FloorRect>();
        // Runs still open from the rows below: first column, last column (exclusive) -> index in result.
        var open = new Dictionary<(int, int), int>();
        for (int j = 0; j < zs.Length - 1; j++)
        {
            var next = new Dictionary<(int, int), int>();
            for (int i = 0; i < xs.Length - 1;)
            {
                if (covered[i, j]) { i++; continue; }
                int i0 = i;
                while (i < xs.Length - 1 && !covered[i, j]) i++;
                if (open.TryGetValue((i0, i), out int k))
                {
                    var r = result[k];
                    result[k] = r with { MaxZ = zs[j + 1] };
                }
                else
                {
                    k = result.Count;
                    result.Add(new FloorRect(xs[i0], zs[j], xs[i], zs[j + 1]));
                }
                next[(i0, i)] = k;
            }
            open = next;
        }
        return result;
    }

    private static float[] Breaks(float min, float max, IEnumerable<float> inner)
    {
        var set = new SortedSet<float> { min, max };
        foreach (var v in inner) if (v > min && v < max) set.Add(v);
        return set.ToArray();
    }
}
