// The command line's telemetry and autopilot, as a user runs them: the CSV a run leaves behind,
// read back row by row.
using System.Globalization;
using Velmo.Game.CommandLine;
using Velmo.Game.Play.Diagnostics;
using Velmo.Platform;
using Velmo.Tests.Support;

namespace Velmo.Tests.Play;

public sealed class TelemetryTests : GameTest
{
    private readonly StringWriter stdout = new(), stderr = new();

    private int Launch(params string[] args)
    {
        var env = new Dictionary<string, string> { ["HOME"] = Path.Combine(DataDir, "home") };
        return Launcher.Run(args.Concat(new[] { "--data-dir", DataDir, "--no-ads" }).ToArray(), stdout, stderr, n => env.GetValueOrDefault(n));
    }

    private static List<string[]> Rows(string path)
    {
        var lines = File.ReadAllLines(path);
        Assert.Equal(Telemetry.Header, lines[0]);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.All(rows, r => Assert.Equal(14, r.Length));
        return rows;
    }

    private static float F(string[] row, int column) => float.Parse(row[column], NumberStyles.Float, CultureInfo.InvariantCulture);

    [Fact]
    public void The_keys_autopilot_wins_level_1_on_keys_alone_and_the_telemetry_shows_every_step_of_it()
    {
        var csv = Path.Combine(DataDir, "run.csv");
        var culture = CultureInfo.CurrentCulture;
        // A decimal comma where the user lives must not reach the file.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        int code;
        try { code = Launch("--scene", "velmoGamePlay", "--level", "1", "--vehicle", "0", "--headless", "--autopilot", "keys", "--telemetry", csv); }
        finally { CultureInfo.CurrentCulture = culture; }

        Assert.Equal(0, code);
        var line = Assert.Single(Debug.Lines, l => l.StartsWith("Autopilot (keys): level 1 ", StringComparison.Ordinal));
        Assert.Matches(@"won with \d+\.\d s left", line);

        var rows = Rows(csv);
        // One row per physics step of 0.02 s, from the load on.
        for (int i = 0; i < rows.Count; i++) Assert.Equal(i * 0.02f, F(rows[i], 0), 3);
        // The keys are on or off; nothing is pressed before the first sight is a quarter of a second old.
        foreach (var column in new[] { 8, 9, 10 })
            Assert.All(rows, r => Assert.Contains(F(r, column), new[] { -1f, 0f, 1f }));
        Assert.All(rows.Where(r => F(r, 0) < 0.2f), r => Assert.Equal(0f, F(r, 8)));
        Assert.Contains(rows, r => F(r, 10) == -1f);
        Assert.Contains(rows, r => F(r, 10) == 1f);

        var events = rows.Where(r => r[13] != "").Select(r => (r[13], int.Parse(r[11], CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(new[] { ("gate", 1), ("win", 2) }, events);
        Assert.Equal("win", rows[^1][13]);
        // The clock counts down from the level's 40 s; the car ends near the second gate, fast and upright.
        Assert.InRange(F(rows[0], 12), 39.9f, 40f);
        Assert.InRange(F(rows[^1], 12), 8f, 39f);
        Assert.True(F(rows[^1], 5) > 5f);
        Assert.True(F(rows[^1], 7) > 0.9f);
    }

    [Fact]
    public void Each_load_of_the_gameplay_scene_starts_the_time_again_its_resets_and_failure_are_events_and_other_scenes_leave_no_rows()
    {
        var csv = Path.Combine(DataDir, "loads.csv");
        var script = Path.Combine(DataDir, "loads.txt");
        File.WriteAllText(script, """
            seconds 0.5
            key press R                      # the player asks to be put back on the road
            seconds 0.5
            move tag:Player 0 -30 0          # off the world: the level fails
            seconds 0.5
            load velmoMenu
            frames 30
            load velmoGamePlay
            seconds 0.5
            """);

        Assert.Equal(0, Launch("--scene", "velmoGamePlay", "--mode", "career", "--level", "2", "--headless", "--script", script, "--telemetry", csv));

        var rows = Rows(csv);
        int restart = rows.FindIndex(1, r => F(r, 0) == 0f);
        Assert.True(restart > 0, "the time never started again");
        var first = rows.Take(restart).ToList();
        var second = rows.Skip(restart).ToList();
        Assert.InRange(first.Count, 74, 76);
        Assert.InRange(second.Count, 24, 26);
        Assert.Equal(new[] { "reset", "fail" }, first.Select(r => r[13]).Where(e => e != ""));
        int reset = first.FindIndex(r => r[13] == "reset");
        Assert.InRange(F(first[reset], 0), 0.5f, 0.6f);
        Assert.True(F(first[^1], 3) < -20f);
        Assert.All(second, r => Assert.Equal("", r[13]));
        // The menu's 30 frames left a gap in the frame numbers and nothing else.
        Assert.True(int.Parse(second[0][1]) - int.Parse(first[^1][1]) >= 30);
        Assert.InRange(F(second[0], 12), 44.9f, 45f);
    }
}
