/*
 * Keeps the README honest by running what it prints. Block cuts a fenced example out of the text,
 * and RunExample saves it to a file, takes the command line from the script's second line and
 * passes it to Launcher.Run in this process. One test expects the script to win; the other spoils
 * a single line and compares the errors with the failure block in the README.
 */
using Velmo.Game.CommandLine;
using Velmo.Tests.Support;

namespace Velmo.Tests.Scripting;

/// <summary>The README's example script, run as its first lines say, on the real first level.</summary>
public sealed class ReadmeExampleTests : GameTest
{
    private static string Readme()
    {
        // Walks up from the test binaries until a folder holds both the README and the solution
        // file, so a README in some folder between is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "VelmoDrive.slnx"))) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("README.md not found above the test folder");
    }

    /// <summary>A fenced block of the README that starts with <paramref name="firstLine"/>.</summary>
    private static string Block(string firstLine)
    {
        var text = Readme().Replace("\r\n", "\n");
        int start = text.IndexOf("```\n" + firstLine, StringComparison.Ordinal);
        Assert.True(start >= 0, $"no block starting with {firstLine}");
        // Skips the fence and its line break, three characters and one, so the block starts with
        // its own first line.
        start += 4;
        int end = text.IndexOf("\n```", start, StringComparison.Ordinal);
        return text[start..end] + "\n";
    }

    private (int code, string errors) RunExample(string script)
    {
        // The file has the name that the example's header uses, which lets the argument list below
        // swap that word for the full path.
        var path = Path.Combine(DataDir, "win-level-1.txt");
        File.WriteAllText(path, script);
        // The options the example's own header names.
        var header = script.Split('\n')[1].TrimStart('#', ' ');
        Assert.StartsWith("dotnet run --project src/game -- ", header);
        var args = header["dotnet run --project src/game -- ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a == "win-level-1.txt" ? path : a)
            .Concat(new[] { "--data-dir", DataDir }).ToArray();
        var errors = new StringWriter();
        var home = Path.Combine(DataDir, "home"); // keeps the user's own settings out of the run
        int code = Launcher.Run(args, new StringWriter(), errors, n => n == "HOME" ? home : null);
        return (code, errors.ToString());
    }

    [Fact]
    public void The_example_wins_level_1_and_exits_0()
    {
        var (code, errors) = RunExample(Block("# win-level-1.txt"));
        Assert.True(code == 0, errors);
        // Read through a reopened store, so the figures are those that were saved.
        Assert.Equal(150 * 2, ReopenStore().GetInt("Coins"));
        Assert.Equal(1, ReopenStore().GetInt("G_level0"));
    }

    [Fact]
    public void The_example_failure_is_what_a_missed_gate_prints()
    {
        // One line takes the place of another, so the later lines keep the numbers that the
        // README's error text quotes. If the README worded this command differently, nothing would
        // be replaced, and the run would win and fail the next check.
        var script = Block("# win-level-1.txt").Replace("place tag:Player gate0", "# the car stays put");
        var (code, errors) = RunExample(script);
        Assert.Equal(1, code);
        // The README prints the bare file name, while the run was given a full path and reports
        // that.
        var shown = Block("win-level-1.txt: line").Trim().Replace("win-level-1.txt", Path.Combine(DataDir, "win-level-1.txt"));
        Assert.Contains(shown, errors.Replace("\r\n", "\n"));
    }
}
