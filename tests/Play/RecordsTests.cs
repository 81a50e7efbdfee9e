/*
 * Wins, loses and abandons runs of level index 0 and checks what Records keeps in memory and in
 * records.json. WinAfter plays a full win on a 60 s clock and returns what the panel showed, so
 * tests can compare one run with the stored best. The file is written on another thread, so
 * SafeFile.WaitForQueuedWrites must come before a test reads a file that a win has written. The
 * remaining tests cover star limits and unreadable files.
 */
using System.Text.Json;
using Velmo.Game.Play.BestRuns;
using Velmo.Platform;
using Velmo.Platform.UI;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Play;

public sealed class RecordsTests : PlayTest
{
    private string RecordsFile => Path.Combine(DataDir, "records.json");

    /// <summary>A visit of level index 0 on a 60 s clock, won after about <paramref name="seconds"/>; returns what the panel said.</summary>
    private (bool NewRecord, string TimeLeft) WinAfter(float seconds)
    {
        Enter(career: true, 0);
        // Set before the first step, so the clock runs on the 60 s limit from the start.
        SetLimit(0, 60f);
        Host.Step();
        Host.StepSeconds(seconds);
        Pass(Gate(0));
        Pass(Gate(1));
        // The complete panel appears with a delay after the last gate, and its texts are read only
        // once it is up.
        Host.StepSeconds(1.1f);
        Assert.True(Shown("levelComplete"));
        return (Shown("HudCanvas/levelComplete/newRecord"), Host.Get("HudCanvas/levelComplete/runTime").GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_slower_win_keeps_the_record_and_a_faster_one_beats_it()
    {
        var first = WinAfter(10f);
        Assert.True(first.NewRecord);
        var record = Records.Of(0)!;
        // Ten seconds of driving plus a few frames at the gates leave slightly under 50 of 60 s.
        // That is over two fifths of the clock, hence three stars.
        Assert.InRange(record.BestTimeLeft, 49.5f, 50f);
        Assert.Equal(60f - record.BestTimeLeft, record.BestTimeTaken, 0.02f);
        Assert.Equal(Records.Clock(record.BestTimeLeft), first.TimeLeft);
        Assert.Equal(3, record.Stars);

        var slower = WinAfter(30f);
        Assert.False(slower.NewRecord);
        Assert.Equal(record, Records.Of(0));
        // The panel shows this run's own time, about 30 s left, and not the record. The part after
        // the colon holds the seconds.
        Assert.InRange(float.Parse(slower.TimeLeft.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture), 29.5f, 30f);

        var faster = WinAfter(5f);
        Assert.True(faster.NewRecord);
        var beaten = Records.Of(0)!;
        Assert.InRange(beaten.BestTimeLeft, 54.5f, 55f);
        Assert.True(beaten.BestTimeTaken < record.BestTimeTaken);

        // What the next start of the game reads, once the writer thread has written it.
        SafeFile.WaitForQueuedWrites();
        using var doc = JsonDocument.Parse(File.ReadAllText(RecordsFile));
        var level1 = doc.RootElement.GetProperty("level1");
        Assert.Equal(beaten.BestTimeLeft, level1.GetProperty("bestTimeLeft").GetSingle());
        Assert.Equal(beaten.BestTimeTaken, level1.GetProperty("bestTimeTaken").GetSingle());
        Assert.Equal(60f, level1.GetProperty("timeLimit").GetSingle());
        // Comparing DateTime values ignores their kind, so the lower bound is converted to local
        // time to match the parsed one.
        Assert.True(DateTime.Parse(level1.GetProperty("when").GetString()!, System.Globalization.CultureInfo.InvariantCulture) > DateTime.UtcNow.AddHours(-1).ToLocalTime());
        Assert.False(File.Exists(RecordsFile + ".tmp"));
        // Puts a reopened store in use as a new start would, after which the same record must come
        // back.
        PlayerPrefs.Use(ReopenStore());
        Assert.Equal(beaten, Records.Of(0));
    }

    [Fact]
    public void A_failed_or_free_run_records_nothing()
    {
        Enter(career: true, 0);
        // One gate out of two on a 2 s clock: time runs out, and 9 s is long enough for the failed
        // panel to appear.
        SetLimit(0, 2f);
        Host.Step();
        Pass(Gate(0));
        Host.StepSeconds(9f);
        Assert.True(Shown("levelFailed"));

        Enter(career: false, 0);
        Host.StepSeconds(3f);

        Assert.Null(Records.Of(0));
        Assert.False(File.Exists(RecordsFile));
        // Neither run may leave a ghosts folder behind.
        Assert.False(Directory.Exists(Path.Combine(DataDir, "ghosts")));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(19.99f, 1)]
    [InlineData(20f, 2)]
    [InlineData(39.99f, 2)]
    [InlineData(40f, 3)]
    [InlineData(100f, 3)]
    public void Stars_are_a_win_a_fifth_and_two_fifths_of_the_clock_left(float left, int stars)
    {
        Assert.Equal(stars, Records.Stars(left, 100f));
        // The same shares of an odd clock.
        Assert.Equal(stars, Records.Stars(left * 0.73f, 73f));
    }

    /// <summary>
    /// Three kinds of damage: broken JSON, text where a number belongs, and a level key without a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"level1\": {\"bestTimeLeft\": \"fast\"}}")]
    [InlineData("{\"levelX\": {}}")]
    public void An_unreadable_records_file_is_set_aside_and_the_next_win_writes_a_new_one(string content)
    {
        File.WriteAllText(RecordsFile, content);
        // This read is what sets the file aside. It returns null instead of throwing, and the
        // content survives unchanged under the new name.
        Assert.Null(Records.Of(0));
        Assert.False(File.Exists(RecordsFile));
        var aside = Directory.GetFiles(DataDir, "records.json.unreadable-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Contains(Debug.Lines, l => l.Contains("The records") && l.Contains(aside[0]));

        // With no record left to beat, even this first win counts as new.
        Assert.True(WinAfter(1f).NewRecord);
        Assert.NotNull(Records.Of(0));
        SafeFile.WaitForQueuedWrites();
        Assert.True(File.Exists(RecordsFile));
    }
}
