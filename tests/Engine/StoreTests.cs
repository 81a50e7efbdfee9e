/*
 * Tests the integer key-value store behind PlayerPrefs on real files, with ReopenStore reading the
 * file into a new store as a restart would. Values change in memory first and reach progress.json
 * on Save, which goes through a temporary file. A file that cannot be parsed is moved aside and
 * the store starts empty. A failed save keeps the values in memory, marks the store as still dirty
 * and sets a notice for the player.
 */
using System.Text;
using Velmo.Platform;
using Velmo.Platform.Hosts;
using Velmo.Tests.Support;

namespace Velmo.Tests.Engine;

/// <summary>The persistent store, on real files in a temporary folder.</summary>
public sealed class StoreTests : GameTest
{
    private string StorePath => Path.Combine(DataDir, "progress.json");
    /// <summary>
    /// A fixed name beside the store, used here to plant a stale or locked temporary file.
    /// </summary>
    private string TempPath => StorePath + ".tmp";

    /// <summary>
    /// Lists folders as well as files, so a leftover of either kind breaks the comparison. Sorted
    /// because the file system promises no order.
    /// </summary>
    private string[] FilesInDataDir() => Directory.GetFileSystemEntries(DataDir).Select(Path.GetFileName).Order().ToArray()!;

    [Theory]
    [InlineData("Coins", 150)]
    [InlineData("car3", 1)]
    [InlineData("G_level0", 1)]
    [InlineData("BestTimeLap", -42)]
    [InlineData("levelclear20", int.MaxValue)]
    [InlineData("GameFirstInstallation", int.MinValue)]
    [InlineData("clé \"ünï\" \\ key", 7)]
    [InlineData("", 3)]
    public void A_saved_value_reads_back_unchanged_after_a_restart(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
        var reopened = ReopenStore();
        // The fallback 12345 matches none of the cases, so a lost key cannot pass for a saved one.
        Assert.Equal(value, reopened.GetInt(key, 12345));
        Assert.True(reopened.HasKey(key));
    }

    [Fact]
    public void The_file_lists_its_keys_in_order_and_indented_as_they_are_added_and_reopened()
    {
        PlayerPrefs.SetInt("car2", 1);
        PlayerPrefs.SetInt("Coins", 150);
        PlayerPrefs.Save();
        // Keys read from the file and keys added after take their places in one order.
        var reopened = ReopenStore();
        reopened.SetInt("G_level0", 1);
        reopened.SetInt("Coins", 300);
        reopened.Save();
        var nl = Environment.NewLine;
        // The order is by character code, capitals before small letters, so "car2" comes after
        // "G_level0". A dictionary-style sort would put it first.
        Assert.Equal($"{{{nl}  \"Coins\": 300,{nl}  \"G_level0\": 1,{nl}  \"car2\": 1{nl}}}", File.ReadAllText(StorePath));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        PlayerPrefs.SetInt("Coins", 300);
        PlayerPrefs.SetInt("coins", 5);
        PlayerPrefs.Save();
        var reopened = ReopenStore();
        Assert.Equal(300, reopened.GetInt("Coins"));
        Assert.Equal(5, reopened.GetInt("coins"));
        Assert.Equal(0, reopened.GetInt("COINS"));
        Assert.False(reopened.HasKey("COINS"));
    }

    [Fact]
    public void An_unsaved_write_is_read_at_once_but_only_a_save_reaches_the_file()
    {
        PlayerPrefs.SetInt("Coins", 75);
        Assert.Equal(75, PlayerPrefs.GetInt("Coins"));
        // The reopened store sees the file only, not the value waiting in memory.
        Assert.False(ReopenStore().HasKey("Coins"));
        PlayerPrefs.Save();
        Assert.Equal(75, ReopenStore().GetInt("Coins"));
    }

    [Fact]
    public void A_save_leaves_the_store_file_alone_in_its_folder_with_no_temporary_file()
    {
        PlayerPrefs.SetInt("Coins", 1);
        PlayerPrefs.Save();
        // The first save creates the file and this one replaces it; neither may leave anything
        // beside it.
        PlayerPrefs.SetInt("Coins", 2);
        PlayerPrefs.Save();
        Assert.Equal(new[] { "progress.json" }, FilesInDataDir());
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_never_replaces_good_content()
    {
        File.WriteAllText(StorePath, "{\"Coins\": 450}");
        File.WriteAllText(TempPath, "{\"Coins\": 99999"); // torn: the crash came in the middle of a write

        var store = ReopenStore();
        Assert.Equal(450, store.GetInt("Coins"));
        // The torn temporary file is neither read as the store nor reported as a damaged one.
        Assert.Null(store.QuarantinedFile);

        store.SetInt("Coins", 600);
        store.Save();
        Assert.Equal(new[] { "progress.json" }, FilesInDataDir());
        Assert.Equal(600, ReopenStore().GetInt("Coins"));
    }

    [Fact]
    public void A_save_that_cannot_write_keeps_the_old_file_whole_and_says_so_in_the_log()
    {
        PlayerPrefs.SetInt("Coins", 150);
        PlayerPrefs.Save();
        var before = File.ReadAllBytes(StorePath);
        // Makes opening the temporary file fail, so the save stops before it has new content to
        // put in place of the old.
        Store.OpenTemporary = _ => throw new UnauthorizedAccessException("the folder refuses new files");

        PlayerPrefs.SetInt("Coins", 300);
        PlayerPrefs.Save();

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // The failed save does not roll back memory: the game goes on with 300 while the file
        // still holds 150.
        Assert.Equal(300, PlayerPrefs.GetInt("Coins"));
        Assert.True(Debug.Contains("Saving the store failed"), string.Join("\n", Debug.Lines));
    }

    /// <summary>
    /// Covers bytes that are not JSON, JSON cut short, a root that is not an object, and values
    /// that are not 32-bit integers. For instance 3000000000 is above the limit of 2147483647.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "garbage", new byte[] { 0x00, 0xff, 0x13, 0x37, 0x80 } },
        { "empty", Array.Empty<byte>() },
        { "torn", Encoding.UTF8.GetBytes("{\"Coins\": 15") },
        { "an array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "a fraction", Encoding.UTF8.GetBytes("{\"Coins\": 1.5}") },
        { "a string value", Encoding.UTF8.GetBytes("{\"Coins\": \"10\"}") },
        { "beyond 32 bits", Encoding.UTF8.GetBytes("{\"Coins\": 3000000000}") },
        { "a nested object", Encoding.UTF8.GetBytes("{\"Coins\": {\"value\": 1}}") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_empty(string kind, byte[] content)
    {
        File.WriteAllBytes(StorePath, content);

        var store = ReopenStore();

        // One bad value rejects the whole file; no part of it is kept in the store.
        Assert.Empty(store.Values);
        Assert.NotNull(store.QuarantinedFile);
        Assert.Equal(content, File.ReadAllBytes(store.QuarantinedFile!));
        // The file is moved, not copied, so the next save cannot overwrite the damaged content.
        Assert.False(File.Exists(StorePath), kind);
        Assert.Contains(Debug.Lines, l => l.Contains("could not be read") && l.Contains(store.QuarantinedFile!));

        // The game runs on it and its next save starts a good file beside the kept one.
        using (var host = new HeadlessHost(store: store))
        {
            host.Load("0");
            host.Step(3);
            PlayerPrefs.SetInt("Coins", 150);
            PlayerPrefs.Save();
        }
        Assert.Equal(150, ReopenStore().GetInt("Coins"));
        Assert.Equal(content, File.ReadAllBytes(store.QuarantinedFile!));
    }

    [Fact]
    public void Two_unreadable_files_in_the_same_second_are_both_kept()
    {
        File.WriteAllText(StorePath, "first");
        var a = ReopenStore().QuarantinedFile;
        // The second damaged file follows at once, so a name built from the time in seconds alone
        // could collide and lose the first.
        File.WriteAllText(StorePath, "second");
        var b = ReopenStore().QuarantinedFile;

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotEqual(a, b);
        Assert.Equal("first", File.ReadAllText(a!));
        Assert.Equal("second", File.ReadAllText(b!));
    }

    [Fact]
    public void A_file_edited_by_hand_with_a_byte_order_mark_still_reads()
    {
        // The preamble is the three-byte UTF-8 mark. It is not part of JSON, so loading has to
        // step over it instead of treating the file as damaged.
        File.WriteAllBytes(StorePath, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\n  \"Coins\": 5,\n  \"car2\": 1\n}\n")).ToArray());
        var store = ReopenStore();
        Assert.Null(store.QuarantinedFile);
        Assert.Equal(5, store.GetInt("Coins"));
        Assert.Equal(1, store.GetInt("car2"));
    }

    [Fact]
    public void A_save_while_another_program_holds_the_old_temporary_file_name_still_succeeds()
    {
        // Another game in the middle of its own save: it holds its temporary file exclusively.
        using (new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // With that name held exclusively, the save must not depend on opening it.
            PlayerPrefs.SetInt("Coins", 450);
            PlayerPrefs.Save();
        }
        Assert.Equal(450, ReopenStore().GetInt("Coins"));
        Assert.False(Debug.Contains("Saving the store failed"), string.Join("\n", Debug.Lines));
    }

    [Fact]
    public void A_store_that_cannot_be_written_is_said_once_at_start_and_a_failed_save_is_retried_until_it_works()
    {
        Directory.CreateDirectory(StorePath); // progress.json is a folder: no save can replace it
        var store = ReopenStore();
        Assert.False(store.CheckWritable());
        Assert.Equal(KeyValueStore.UnwritableNotice, store.SaveProblem);
        Assert.Equal(1, Debug.Count("cannot be saved"));

        PlayerPrefs.Use(store);
        PlayerPrefs.SetInt("Coins", 150);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("Coins", 300);
        PlayerPrefs.Save();
        // Staying dirty is what lets a later Save try again without a new SetInt.
        Assert.True(store.IsDirty);
        Assert.Equal(KeyValueStore.UnwritableNotice, PlayerPrefs.Notice);
        // The repeated failures add no error lines; the problem was already logged once by
        // CheckWritable.
        Assert.Equal(0, Debug.Count("error:"));
        // Each failed attempt also has to remove its own temporary file.
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));

        // Frees the path. The next Save has no new value to store, yet must write the pending 300.
        Directory.Delete(StorePath);
        PlayerPrefs.Save();
        Assert.False(store.IsDirty);
        Assert.Null(PlayerPrefs.Notice);
        Assert.Equal(300, ReopenStore().GetInt("Coins"));
    }

    [Theory]
    [InlineData(28, KeyValueStore.DiskFullNotice)]     // ENOSPC
    [InlineData(122, KeyValueStore.DiskFullNotice)]    // EDQUOT
    [InlineData(13, KeyValueStore.UnwritableNotice)]   // EACCES
    public void The_notice_says_disk_full_only_when_the_disk_is_full(int errno, string notice)
    {
        // The second argument becomes the exception's HResult, where .NET on Unix puts the raw
        // errno, so the store can tell a full disk from a refusal.
        Store.OpenTemporary = _ => throw new IOException("refused", errno);
        PlayerPrefs.SetInt("Coins", 1);
        PlayerPrefs.Save();
        Assert.Equal(notice, PlayerPrefs.Notice);
    }
}
