/*
 * Plays level index 0 through scripts and checks what happens to the coin balance when it cannot
 * grow or cannot be saved. Run executes each script on the shared Host, so a later script
 * continues the level an earlier one entered. The disk test swaps the store's opener for temporary
 * files with FillingDisk, whose Full switch makes saves fail and then work again. Results are read
 * back through a reopened store, not just from the one in memory.
 */
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Scripting;
using Velmo.Platform.UI;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Play;

/// <summary>Coins earned in a level are never lost or mangled: by a full disk, or by the top of the balance.</summary>
public sealed class ProgressSafetyTests : PlayTest
{
    /// <summary>
    /// The level choice is set before the load, and the two frames let the scene start. The text
    /// has no line break at its end, so a script appended to it must begin with a blank line or its
    /// first command would join "frames 2".
    /// </summary>
    private const string EnterLevel1 = """
        set AppController.IsCareerMode true
        set AppController.goToLevel 0
        set carselection.loadedVehicle 0
        load velmoGamePlay
        frames 2
        """;

    private void Run(string script)
    {
        // The runner reports failed steps through its exit code and the writer, so the collected
        // text becomes the assertion message.
        var errors = new StringWriter();
        int code = new ScriptRunner(Host, errors).Run(script);
        Assert.True(code == 0, errors.ToString());
    }

    /// <summary>
    /// Looks at what the last repaint drew, so a frame must have been drawn since the state
    /// changed.
    /// </summary>
    private bool NoticeShown() =>
        GUI.Context.LastRepaint.Any(d => d.Kind == "label" && d.Text == KeyValueStore.DiskFullNotice);

    [Theory]
    [InlineData(int.MaxValue - 100)]
    [InlineData(int.MaxValue)]
    public void A_gate_at_the_top_of_the_balance_leaves_it_at_the_top_instead_of_wrapping(int balance)
    {
        // A gate pays 150. From int.MaxValue - 100 a plain addition would pass the top by 50 and
        // wrap to a negative balance. The label still reads 150 because it shows the level's
        // earnings, not the balance.
        Store.SetInt(StoredKeys.Coins, balance);
        Run(EnterLevel1 + """

            place tag:Player gate0
            seconds 1
            expect text HudCanvas/CoinsPannel/Coins "150"
            """);
        Assert.Equal(int.MaxValue, ReopenStore().GetInt(StoredKeys.Coins));
    }

    [Fact]
    public void On_a_full_disk_the_level_plays_on_shows_the_notice_and_the_next_save_that_works_keeps_every_coin()
    {
        Run(EnterLevel1);
        var disk = new FillingDisk();
        // Swapped in after the level is entered, so the failure hits the save made at the gate.
        Store.OpenTemporary = disk.Open;
        disk.Full = true;

        Run("""
            place tag:Player gate0
            seconds 1
            expect text HudCanvas/CoinsPannel/Coins "150"
            expect store Coins 150
            """);
        Assert.True(NoticeShown(), "the notice is on the HUD while saves fail");
        // Memory holds 150 coins while nothing has reached the disk.
        Assert.False(File.Exists(Path.Combine(DataDir, "progress.json")));
        Assert.Equal(1, Debug.Count("Saving the store failed:"));

        // Space comes back: the next save writes what the failed one could not.
        disk.Full = false;
        Run("""
            place tag:Player gate1
            seconds 1
            expect shown "LEVEL COMPLETE"
            """);
        Assert.False(NoticeShown(), "the notice goes once a save succeeds");
        // 150 kept in memory through the failed save plus 150 from the second gate.
        Assert.Equal(300, ReopenStore().GetInt(StoredKeys.Coins));
        // The level's records are written on the writer thread; a write under way has its temporary file.
        SafeFile.WaitForQueuedWrites();
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }

    /// <summary>Temporary files on a disk that can be made full: writes then fail as the kernel fails them.</summary>
    private sealed class FillingDisk
    {
        /// <summary>
        /// Read when a file is opened: a stream opened while this is true keeps failing, and
        /// clearing it helps only later opens.
        /// </summary>
        public bool Full;

        public Stream Open(string path)
        {
            // The real file is created even on a full disk, so a failed save that left its
            // temporary file behind would be found by the test. CreateNew also throws if that name
            // still exists.
            var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            return Full ? new FullStream(file) : file;
        }

        private sealed class FullStream(FileStream inner) : Stream
        {
            public override void Write(byte[] buffer, int offset, int count) =>
                throw new IOException("No space left on device", 28);
            public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device", 28);
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            protected override void Dispose(bool disposing)
            {
                // Releases the real file, which is opened with no sharing and would otherwise stay
                // locked.
                if (disposing) inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }
}
