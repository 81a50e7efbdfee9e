using System.Buffers;
using System.Text;
using Velmo.Platform;
using Velmo.Tests.Support;

namespace Velmo.Tests.Engine;

/// <summary>Files written by the writer thread: held in the middle of a write to queue others behind it.</summary>
public sealed class QueuedWriteTests : GameTest
{
    private static readonly SpanAction<byte, string> Text = static (into, s) => Encoding.UTF8.GetBytes(s, into);

    private static void Queue(string path, string content) =>
        SafeFile.WriteLater(path, Encoding.UTF8.GetByteCount(content), content, Text, "Saving the test file failed");

    // Holds the writer thread at its next write of path until released; counts the writes that started.
    private sealed class Hold : IDisposable
    {
        public readonly ManualResetEventSlim Started = new(), Release = new();
        public int Writes;

        public Hold(string path) => SafeFile.BeforeQueuedWrite = p =>
        {
            if (p != path) return;
            if (Interlocked.Increment(ref Writes) == 1)
            {
                Started.Set();
                Release.Wait();
            }
        };

        public void Dispose()
        {
            Release.Set();
            SafeFile.WaitForQueuedWrites();
            SafeFile.BeforeQueuedWrite = null;
        }
    }

    [Fact]
    public void Saves_queued_while_one_is_written_end_with_the_newest_written_once_after_it()
    {
        var path = Path.Combine(DataDir, "sub", "queued.json");
        Queue(path, "old");
        SafeFile.WaitForQueuedWrites();
        using var hold = new Hold(path);
        Queue(path, "first");
        Assert.True(hold.Started.Wait(TimeSpan.FromSeconds(30)));
        // Until the new content is written whole, the file keeps the last.
        Assert.Equal("old", File.ReadAllText(path));
        Queue(path, "second, longer than the first");
        Queue(path, "third");
        hold.Release.Set();
        SafeFile.WaitFor(path);

        Assert.Equal("third", File.ReadAllText(path));
        // "second" was replaced before it started: one write after the held one.
        Assert.Equal(2, hold.Writes);
        Assert.Equal(["queued.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public async Task The_game_s_exit_waits_for_a_write_in_flight()
    {
        var path = Path.Combine(DataDir, "queued.json");
        using var hold = new Hold(path);
        Queue(path, "kept");
        Assert.True(hold.Started.Wait(TimeSpan.FromSeconds(30)));

        var exit = Task.Run(() => Host.Dispose());
        // Held, the write cannot finish, so neither can the exit.
        Assert.NotSame(exit, await Task.WhenAny(exit, Task.Delay(300)));
        Assert.False(File.Exists(path));
        hold.Release.Set();
        await exit.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("kept", File.ReadAllText(path));
    }
}
