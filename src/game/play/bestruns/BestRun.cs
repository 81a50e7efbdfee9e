// Keeps the player's best career runs: samples the car 20 times a second from the start of the
// clock, and on a win records the times, says "NEW RECORD" on the level-complete panel when the
// run beats the record, and keeps the run as the level's ghost. A failed run keeps nothing.
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Play.BestRuns;

public sealed class BestRun : Component
{
    public timer countdown = null!;
    /// <summary>"newRecord" on the level-complete panel.</summary>
    public GameObject newRecord = null!;
    /// <summary>The run's time left on the level-complete panel.</summary>
    public Text runTime = null!;

    private GhostTrack? track;
    private GameObject? player;
    private bool done;
    private string? ghostPath;

    /// <summary>The run recorded so far (null outside career mode).</summary>
    public GhostTrack? Track => track;

    protected override void Start()
    {
        newRecord.SetActive(false);
        done = false;
        int samples = SamplesFor(countdown, AppController.goToLevel);
        track = AppController.IsCareerMode ? new GhostTrack(Math.Clamp(carselection.loadedVehicle, 0, 5), samples) : null;
        // The win's saves are made ready now, so that the level's end neither allocates nor waits on the disk.
        ghostPath = track != null ? GhostTrack.FilePath(AppController.goToLevel) : null;
        if (ghostPath != null)
        {
            GhostTrack.PrepareSave(ghostPath, Math.Min(samples, GhostTrack.MaxSamples));
            Records.PrepareSave();
            _ = Records.Clock(0f);
        }
    }

    /// <summary>Samples of the longest run the level's clock allows: its time, the four seconds of grace and the win's last sample.</summary>
    private static int SamplesFor(timer countdown, int level) =>
        level >= 0 && level < countdown.levelTotaltime.Length ? (int)MathF.Ceiling((countdown.levelTotaltime[level] + 4f) * GhostTrack.Rate) + 2 : 0;

    // After the frame steps, so the clock has moved for this frame and the car is where it is drawn.
    protected override void LateUpdate()
    {
        if (done || track == null) return;
        if (countdown.HasFailed) { done = true; return; }
        if (!player.Exists() || !player!.activeInHierarchy) player = GameObject.FindWithTag("Player");
        if (player == null) return;
        // A long frame covers several sample times; each gets the pose of the frame that reached it.
        float t = countdown.Elapsed;
        while (track.Count * GhostTrack.Interval <= t + 1e-4f && track.Count < GhostTrack.MaxSamples)
            track.Add(player.transform.position, player.transform.rotation);
        if (countdown.HasWon)
        {
            done = true;
            Won();
        }
    }

    private void Won()
    {
        track!.Add(player!.transform.position, player.transform.rotation);
        float left = MathF.Max(0f, countdown.TimeLeft);
        runTime.text = Records.Clock(left);
        int level = AppController.goToLevel;
        if (Records.Add(level, left, countdown.Elapsed, timer.totalTime))
        {
            newRecord.SetActive(true);
            track.Save(ghostPath);
            Debug.Log($"New record on level {level + 1}: {runTime.text} left");
        }
    }
}
