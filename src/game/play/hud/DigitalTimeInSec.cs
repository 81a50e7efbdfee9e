// A fixed time with hundredths, such as a course record; it does not count.
using System.Globalization;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Play.Hud;

public sealed class DigitalTimeInSec : Component
{
    public Text timeLabel = null!;
    public float[] levelTotaltime = Array.Empty<float>();
    private float levelTime;
    private float minutes;
    private float seconds;
    private float friction;
    private float shown = float.NaN;

    protected override void Start() => levelTime = levelTotaltime[0];

    protected override void Update()
    {
        int t = (int)levelTime;
        int h = (int)(levelTime * 100f);
        minutes = t / 60;
        seconds = t % 60;
        friction = h % 100;
        // The time never changes, so the text is built once.
        if (shown != levelTime)
        {
            shown = levelTime;
            timeLabel.text = string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}.{2:00}", minutes, seconds, friction);
        }
    }
}
