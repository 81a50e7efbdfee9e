// The career course table: for each level its start point and the gate point of each of its
// gates, in driving order. Plain data that a designer edits, and the only copy: the level setup,
// the course check and the tests all read it. Problems names the bad entry.
namespace Velmo.Game.Play.Course;

/// <summary>One level of the course table.</summary>
public sealed record CourseRow(int Start, int[] GatePoints)
{
    public int GateNumber => GatePoints.Length;
}

public static class CourseTable
{
    public static readonly CourseRow[] Rows =
    {
        new(0, new[] { 0, 31 }),                       // level 1
        new(1, new[] { 1, 2, 32 }),                    // level 2
        new(2, new[] { 3, 4, 5, 33 }),                 // level 3
        new(3, new[] { 6, 7, 8, 9 }),                  // level 4
        new(4, new[] { 10, 11, 12, 34 }),              // level 5
        new(5, new[] { 13, 14, 15, 35, 36, 37 }),      // level 6
        new(6, new[] { 16, 17, 18, 38, 39, 40 }),      // level 7
        new(7, new[] { 19, 20, 21, 41, 42, 43 }),      // level 8
        new(8, new[] { 22, 23, 24, 25, 44, 45 }),      // level 9
        new(9, new[] { 26, 27, 28, 29, 30, 46 }),      // level 10
    };

    public static int Levels => Rows.Length;

    /// <summary>Gates the scene builds: as many as the longest course has.</summary>
    public static int GateCount { get; } = Rows.Max(r => r.GateNumber);

    /// <summary>The row of a level index; the index is trusted, as every reader of goToLevel does.</summary>
    public static CourseRow Row(int levelIndex) => Rows[levelIndex];

    /// <summary>What is wrong with <paramref name="rows"/> as the table of a scene with these counts, each naming its entry.</summary>
    public static List<string> Problems(IReadOnlyList<CourseRow> rows, int startPoints, int gatePoints, int gates, int levels)
    {
        var p = new List<string>();
        if (rows.Count != levels) p.Add($"the course table has {rows.Count} rows for the scene's {levels} level sceneries");
        var usedBy = new Dictionary<int, int>();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            string where = $"course row {i}";
            if (r.GateNumber == 0) p.Add($"{where} has no gates");
            if (r.GateNumber > gates) p.Add($"{where} has {r.GateNumber} gates; the scene has {gates}");
            if (r.Start < 0 || r.Start >= startPoints) p.Add($"{where}: start point {r.Start} is not among the scene's {startPoints} start points");
            for (int g = 0; g < r.GatePoints.Length; g++)
            {
                int m = r.GatePoints[g];
                if (m < 0 || m >= gatePoints) p.Add($"{where}, gate {g}: gate point {m} is not among the scene's {gatePoints} gate points");
                else if (usedBy.TryGetValue(m, out int other)) p.Add($"{where}, gate {g}: gate point {m} is already used by course row {other}");
                else usedBy[m] = i;
            }
        }
        return p;
    }

    /// <summary>Checks the game's table against the scene's arrays; throws naming every bad entry.</summary>
    public static void Validate(int startPoints, int gatePoints, int gates, int levels)
    {
        var problems = Problems(Rows, startPoints, gatePoints, gates, levels);
        if (problems.Count > 0) throw new InvalidDataException("Course data: " + string.Join("; ", problems) + ".");
    }
}
