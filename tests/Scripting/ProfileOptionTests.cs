// --profile: one CSV line of figures a frame, so that a report from a slow machine carries numbers.
using System.Globalization;
using Velmo.Game.CommandLine;
using Velmo.Platform;
using Velmo.Tests.Support;

namespace Velmo.Tests.Scripting;

public sealed class ProfileOptionTests : GameTest
{
    /// <summary>
    /// Launcher.Run writes into these instead of the console, so a test can read the output after
    /// the call. xUnit builds a new instance of the class for each case, so both start empty.
    /// </summary>
    private readonly StringWriter stdout = new(), stderr = new();

    /// <summary>
    /// Runs the launcher inside the test process, with the data folder moved to the test's own. The
    /// lookup passed last answers null for every name it is asked.
    /// </summary>
    private int Launch(params string[] args) =>
        Launcher.Run(args.Concat(new[] { "--data-dir", DataDir }).ToArray(), stdout, stderr, _ => null);

    /// <summary>
    /// The last path names a folder by its trailing slash alone, whether or not such a folder
    /// exists.
    /// </summary>
    [Theory]
    [InlineData("no-such-folder/frames.csv", "no folder")]
    [InlineData(".", "a folder")]
    [InlineData("frames/", "a folder")]
    public void A_profile_path_that_cannot_be_written_is_refused_at_start_with_exit_code_2(string path, string why)
    {
        // A save made beforehand gives the refused run something to damage: its bytes and the
        // folder listing are compared at the end.
        var store = Path.Combine(DataDir, "progress.json");
        File.WriteAllText(store, "{\"Coins\": 150}");
        var before = File.ReadAllBytes(store);

        int code = Launch("--headless", "--frames", "1", "--profile", path);

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("--profile:", line);
        Assert.Contains(why, line);
        Assert.Equal(before, File.ReadAllBytes(store));
        // The save is still the sole entry, so the refusal came before a log, a lock or a CSV was
        // made here.
        Assert.Equal(new[] { "progress.json" }, Directory.GetFileSystemEntries(DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_headless_run_of_a_level_writes_a_line_a_frame_whose_sections_add_up_to_the_frame()
    {
        var csv = Path.Combine(DataDir, "frames.csv");

        Assert.Equal(0, Launch("--scene", "velmoGamePlay", "--mode", "career", "--level", "3", "--headless", "--frames", "40", "--profile", csv));

        var lines = File.ReadAllLines(csv);
        Assert.Equal("frame,ms,draws,triangles,bytes," + string.Join(',', FrameProfiler.ColumnNames), lines[0]);
        // One header and 40 frames make 41 lines.
        Assert.Equal(41, lines.Length);
        var rows = lines.Skip(1).Select(l => l.Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        // Five fixed columns come before the sections, so a section's column is its enum value
        // plus 5.
        int physics = 5 + (int)ProfileSection.Physics, scripts = 5 + (int)ProfileSection.Scripts;
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            Assert.Equal(5 + FrameProfiler.SectionCount, r.Length);
            Assert.Equal(i, r[0]);
            Assert.True(r[1] > 0, $"frame {i} took no time");
            // Every moment of the frame belongs to one section; the columns are rounded to 1 us.
            double sections = r.Skip(5).Sum();
            // Rounding errors add up over the columns, so the tolerance grows with them: 0.002 ms
            // for each section and 0.002 for the total.
            Assert.True(Math.Abs(sections - r[1]) <= 0.002 * FrameProfiler.SectionCount + 0.002, $"frame {i}: sections {sections} ms against {r[1]} ms");
            // The headless host draws nothing.
            Assert.Equal(0, r[2]);
            Assert.Equal(0, r[5 + (int)ProfileSection.MainCamera]);
        }
        // A level runs its scripts every frame and steps the car's physics on most.
        Assert.All(rows, r => Assert.True(r[scripts] > 0, $"scripts {r[scripts]} ms in frame {r[0]}"));
        Assert.True(rows.Count(r => r[physics] > 0) > rows.Length / 2, "physics timed in fewer than half the frames");
        Assert.Contains(rows, r => r[4] > 0);
    }
}
