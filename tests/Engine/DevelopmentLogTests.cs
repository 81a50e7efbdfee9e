/*
 * Exercises the Debug log, which keeps lines in memory and can also write them to a file and to
 * standard error. The tests log with one or more of these outputs set up, then compare what each
 * received. The open file, the stream factory and the standard error writer are static state of
 * Debug, so the redirected ones are put back in finally blocks and later tests do not inherit
 * them.
 */
using Velmo.Platform;
using Velmo.Tests.Support;

namespace Velmo.Tests.Engine;

public sealed class DevelopmentLogTests : GameTest
{
    [Fact]
    public void Lines_from_several_threads_reach_memory_and_the_log_file_whole_and_flushed()
    {
        var path = Path.Combine(DataDir, "velmo.log");
        Debug.OpenFile(path);
        try
        {
            // Four threads with 250 lines each give 1000 lines; the warning, logged after they
            // have all ended, makes 1001 and comes last.
            Parallel.For(0, 4, t =>
            {
                for (int i = 0; i < 250; i++) Debug.Log($"thread {t} line {i} end");
            });
            Debug.LogWarning("last words");

            // Read while the file is still open: every line is on disk already.
            string[] onDisk;
            // FileShare.ReadWrite admits the log's own open write handle; without it the open
            // could fail with a sharing error.
            using (var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
                onDisk = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);

            Assert.Equal(1001, onDisk.Length);
            // The pattern is anchored at both ends, so two lines mixed together would not match.
            // The order between threads is left open.
            Assert.All(onDisk.SkipLast(1), l => Assert.Matches(@"^thread [0-3] line \d+ end$", l));
            Assert.Equal("warning: last words", onDisk[^1]);
            Assert.Equal(1000, Debug.Count(" end"));
            Assert.True(Debug.Contains("last words"));
        }
        finally
        {
            Debug.CloseFile();
        }
    }

    [Fact]
    public void Opening_the_file_again_appends_to_it()
    {
        // The folder "sub" is not made here, so OpenFile has to create it.
        var path = Path.Combine(DataDir, "sub", "velmo.log");
        Debug.OpenFile(path);
        Debug.Log("first run");
        Debug.CloseFile();
        Debug.OpenFile(path);
        Debug.Log("second run");
        Debug.CloseFile();
        Assert.Equal(new[] { "first run", "second run" }, File.ReadAllLines(path));
    }

    [Fact]
    public void Each_run_starts_its_own_file_and_keeps_only_the_run_before()
    {
        var path = Path.Combine(DataDir, "velmo.log");
        var previous = Path.Combine(DataDir, "velmo-prev.log");
        // Three runs are needed to see the oldest dropped: starting run 3 moves run 2 to the
        // previous file in place of run 1.
        foreach (var run in new[] { "run 1", "run 2", "run 3" })
        {
            Debug.StartRunFile(path, previous);
            Debug.Log(run);
            Debug.CloseFile();
        }
        Assert.Equal(new[] { "run 3" }, File.ReadAllLines(path));
        Assert.Equal(new[] { "run 2" }, File.ReadAllLines(previous));
    }

    [Fact]
    public void A_file_stops_at_its_limit_with_one_line_saying_so_while_memory_goes_on()
    {
        var path = Path.Combine(DataDir, "velmo.log");
        Debug.StartRunFile(path, Path.Combine(DataDir, "velmo-prev.log"));
        try
        {
            var line = new string('x', 1000);
            // 17 x 1024 lines of 1001 bytes, line end included, are 17,425,408 bytes, more than 16
            // x 1024 x 1024 = 16,777,216.
            for (int i = 0; i < 17 * 1024; i++) Debug.Log(line);
            Debug.Log("after the limit");
        }
        finally { Debug.CloseFile(); }

        // Lines are written whole, so the file may end short of the limit: 2000 bytes leave room
        // for one unwritten line of about 1000 and for the closing notice.
        Assert.InRange(new FileInfo(path).Length, Debug.FileLimit - 2000, Debug.FileLimit);
        // The last full line, then the notice: "after the limit" reached memory only.
        var last = File.ReadLines(path).TakeLast(2).ToArray();
        Assert.Equal(new string('x', 1000), last[0]);
        Assert.Contains("reached its limit of 16 MB", last[1]);
        Assert.True(Debug.Contains("after the limit"));
    }

    [Fact]
    public void A_log_file_that_fails_mid_run_is_dropped_with_one_line_to_standard_error_and_the_game_goes_on()
    {
        var stderr = new StringWriter();
        var open = Debug.OpenStream;
        Debug.StandardError = stderr;
        Debug.EchoToStandardError = true;
        // A disk with room for a few lines only, as a nearly full one has.
        Debug.OpenStream = (_, _) => new FixedSpaceStream(200);
        try
        {
            Debug.StartRunFile(Path.Combine(DataDir, "velmo.log"), Path.Combine(DataDir, "velmo-prev.log"));
            for (int i = 0; i < 100; i++) Debug.Log($"line {i}");
            Debug.LogError("a real error");
            Debug.CloseFile();
        }
        finally
        {
            Debug.OpenStream = open;
            Debug.StandardError = null;
            Debug.EchoToStandardError = false;
        }

        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One warning for the whole run, though many lines follow the failed write. The info lines
        // are absent because only warnings and errors are echoed unless Verbose is on.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("warning: the log file cannot be written", lines[0]);
        Assert.Equal("error: a real error", lines[1].TrimEnd());
        Assert.True(Debug.Contains("line 99"));
    }

    [Theory]
    [InlineData(false, new[] { "warning: a warning", "error: an error" })]
    [InlineData(true, new[] { "an info line", "warning: a warning", "error: an error" })]
    public void Standard_error_gets_warnings_and_errors_and_every_line_when_verbose(bool verbose, string[] expected)
    {
        var stderr = new StringWriter();
        Debug.StandardError = stderr;
        Debug.EchoToStandardError = true;
        Debug.Verbose = verbose;
        try
        {
            Debug.Log("an info line");
            Debug.LogWarning("a warning");
            Debug.LogError("an error");
        }
        finally
        {
            Debug.StandardError = null;
            Debug.EchoToStandardError = false;
            Debug.Verbose = false;
        }
        Assert.Equal(expected, stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.True(Debug.Contains("an info line"));
    }

    /// <summary>A file on a disk with room for a given number of bytes: the write past it fails as ENOSPC does.</summary>
    private sealed class FixedSpaceStream(long space) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Checked before writing, so a refused write leaves nothing behind, not even a part
            // that would have fitted.
            if (Length + count > space) throw new IOException("No space left on device", 28);
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// Both overloads carry the limit, so it holds whichever one the log's writer calls.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > space) throw new IOException("No space left on device", 28);
            base.Write(buffer);
        }
    }
}
