// The career course data: for each level its gate count, start point and the gate point of
// each of its gates. Plain data that a designer edits; Validate names the bad entry.
namespace Velmo.Game.Play;

public sealed record CourseRow(int Level, int GateNumber, int Start, int[] GatePoints);

public static class CourseTable
{
    public const int Levels = 10;
    public const int StartPointCount = 10;
    public const int GatePointCount = 47;
    public const int GateCount = 6;

    public static readonly CourseRow[] Rows =
    {
        new(0, 2, 0, new[] { 0, 31 }),
        new(1, 3, 1, new[] { 1, 2, 32 }),
        new(2, 4, 2, new[] { 3, 4, 5, 33 }),
        new(3, 4, 3, new[] { 6, 7, 8, 9 }),
        new(4, 4, 4, new[] { 10, 11, 12, 34 }),
        new(5, 6, 5, new[] { 13, 14, 15, 35, 36, 37 }),
        new(6, 6, 6, new[] { 16, 17, 18, 38, 39, 40 }),
        new(7, 6, 7, new[] { 19, 20, 21, 41, 42, 43 }),
        new(8, 6, 8, new[] { 22, 23, 24, 25, 44, 45 }),
        new(9, 6, 9, new[] { 26, 27, 28, 29, 30, 46 }),
    };

    /// <summary>The row of a level index; the index is trusted, as every reader of goToLevel does.</summary>
    public static CourseRow Row(int levelIndex) => Rows[levelIndex];

    /// <summary>Checks the table against itself and against the scene's arrays; throws naming the first bad entry.</summary>
    public static void Validate(IReadOnlyList<CourseRow> rows, int startPoints, int gatePoints, int gates, int levels)
    {
        if (rows.Count != Levels) throw Bad($"the course table has {rows.Count} rows; it needs one for each of the {Levels} levels");
        if (levels < Levels) throw Bad($"the scene has {levels} level sceneries; it needs {Levels}");
        if (startPoints < StartPointCount) throw Bad($"the scene has {startPoints} start points; it needs {StartPointCount}");
        if (gatePoints < GatePointCount) throw Bad($"the scene has {gatePoints} gate points; it needs {GatePointCount}");
        if (gates < GateCount) throw Bad($"the scene has {gates} gates; it needs {GateCount}");
        var usedBy = new Dictionary<int, int>();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            string where = $"course row {i}";
            if (r.Level != i) throw Bad($"{where} is labelled level {r.Level}");
            if (r.GateNumber != r.GatePoints.Length) throw Bad($"{where}: GateNumber {r.GateNumber} but {r.GatePoints.Length} gates listed");
            if (r.GateNumber < 1 || r.GateNumber > gates) throw Bad($"{where}: GateNumber {r.GateNumber} is outside 1 to {gates}");
            if (r.Start < 0 || r.Start >= startPoints) throw Bad($"{where}: start point {r.Start} does not exist");
            for (int g = 0; g < r.GatePoints.Length; g++)
            {
                int m = r.GatePoints[g];
                if (m < 0 || m >= gatePoints) throw Bad($"{where}, gate {g}: gate point {m} does not exist");
                if (usedBy.TryGetValue(m, out int other)) throw Bad($"{where}, gate {g}: gate point {m} is already used by course row {other}");
                usedBy[m] = i;
            }
        }
    }

    public static void Validate(int startPoints, int gatePoints, int gates, int levels) =>
        Validate(Rows, startPoints, gatePoints, gates, levels);

    private static InvalidDataException Bad(string message) => new("Course data: " + message + ".");
}
