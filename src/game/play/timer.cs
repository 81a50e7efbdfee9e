// The level countdown on the "Timer" object: counts the remaining time down from the level's
// limit, shows minutes and seconds, and fails the level four seconds past zero. It is also
// the keeper of the visit's outcome: the level is won or failed once, whichever came first.
using System.Globalization;
using Velmo.Game.Ads;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Play;

public sealed class timer : Component
{
    /// <summary>Free mode always runs against this clock.</summary>
    public const float FreeModeLimit = 120f;

    public float[] levelTotaltime = Array.Empty<float>();
    private float levelTime;
    private float minutes;
    private float seconds;
    public static float usedTime;
    public static float totalTime;
    public int changetimer;
    public Text timeLabel = null!;
    public GameObject levelFailed = null!;
    public GameObject levelfailedText = null!;
    public GameObject soundObj = null!;
    private bool isOver;
#pragma warning disable CS0169 // declared scene data that no step reads
    private GameObject? miniMap;
#pragma warning restore CS0169

    private bool won;
    private int shownSeconds = int.MinValue;

    /// <summary>The failure sequence has started: no gate may pay or complete the level any more.</summary>
    public bool HasFailed => isOver;

    /// <summary>The level was completed: the clock stands still and the level can no longer fail.</summary>
    public bool HasWon => won;

    /// <summary>Seconds on the clock; below zero in the four seconds of grace.</summary>
    public float TimeLeft => levelTime;

    /// <summary>Seconds since the clock started.</summary>
    public float Elapsed => totalTime - levelTime;

    protected override void Awake()
    {
        soundObj = GameObject.Find("failureSound")!;
        soundObj.SetActive(false);
    }

    protected override void Start()
    {
        if (AppController.IsCareerMode)
        {
            levelTime = levelTotaltime[AppController.goToLevel];
            Debug.Log("career" + levelTime.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            levelTime = FreeModeLimit;
        }
        timeLabel.text = string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00} ", minutes, seconds);
        shownSeconds = int.MinValue;
        totalTime = levelTime;
        isOver = false;
        changetimer = (int)levelTime;
        // Every text the clock will show is made now, so that the running clock makes no garbage.
        for (int t = Math.Min((int)levelTime, ClockTexts.Length - 1); t >= 0; t--) ClockText(t);
    }

    private static readonly string?[] ClockTexts = new string?[3600];

    private static string ClockText(int totalSeconds)
    {
        static string Make(int t) => string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}", t / 60, t % 60);
        return totalSeconds < ClockTexts.Length ? ClockTexts[totalSeconds] ??= Make(totalSeconds) : Make(totalSeconds);
    }

    protected override void Update()
    {
        // A won level keeps showing the time that was left when it was won.
        if (won) return;
        levelTime -= Time.deltaTime;
        usedTime = levelTime;
        changetimer = (int)levelTime;
        if (changetimer >= 0)
        {
            minutes = changetimer / 60;
            seconds = changetimer % 60;
            // The text changes once a second; building it every frame would only make garbage.
            // After a failure the display stands still, as it does after a win.
            if (changetimer != shownSeconds && !isOver)
            {
                shownSeconds = changetimer;
                timeLabel.text = ClockText(changetimer);
            }
        }
        if (changetimer < -3) GameFailedCall();
    }

    /// <summary>The failure sequence: the failure text at once, the sound, and the level-failed panel 2 s later.</summary>
    public void GameFailedCall()
    {
        // The outcome is decided once: a level already won cannot fail afterwards.
        if (won) return;
        levelfailedText.SetActive(true);
        if (isOver) return;
        Invoke(nameof(isReached), 2f);
        isOver = true;
        soundObj.SetActive(true);
    }

    /// <summary>The level was won: the clock stops where it is and no failure follows.</summary>
    public void LevelWon()
    {
        if (!isOver) won = true;
    }

    private void isReached()
    {
        levelFailed.SetActive(true);
        soundObj.SetActive(false);
        showAd();
    }

    private void showAd() => AdsScript.instance?.Winner();
}
