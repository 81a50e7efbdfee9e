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
            Parallel.For(0, 4, t =>
            {
                for (int i = 0; i < 250; i++) Debug.Log($"thread {t} line {i} end");
            });
            Debug.LogWarning("last words");

            // Read while the file is still open: every line is on disk already.
            string[] onDisk;
            using (var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
                onDisk = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);

            Assert.Equal(1001, onDisk.Length);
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
        var path = Path.Combine(DataDir, "sub", "velmo.log");
        Debug.OpenFile(path);
        Debug.Log("first run");
        Debug.CloseFile();
        Debug.OpenFile(path);
        Debug.Log("second run");
        Debug.CloseFile();
        Assert.Equal(new[] { "first run", "second run" }, File.ReadAllLines(path));
    }
}
