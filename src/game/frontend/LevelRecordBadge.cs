// A career level button's record: its best time left and one to three stars, nothing before
// the level's first win.
using Velmo.Game.Play.BestRuns;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend;

public sealed class LevelRecordBadge : Component
{
    public static readonly Color Earned = Color.FromBytes(30, 30, 40);
    public static readonly Color Missing = new(0f, 0f, 0f, 0.16f);

    /// <summary>Level index, 0 to 9.</summary>
    public int level;
    public Text bestTime = null!;
    public Image[] stars = Array.Empty<Image>();

    /// <summary>Stars shown: 0 before the first win.</summary>
    public int Stars { get; private set; }

    protected override void OnEnable()
    {
        var record = Records.Of(level);
        Stars = record?.Stars ?? 0;
        bestTime.text = record != null ? Records.Clock(record.BestTimeLeft) : "";
        for (int k = 0; k < stars.Length; k++)
        {
            stars[k].gameObject.SetActive(record != null);
            stars[k].color = k < Stars ? Earned : Missing;
        }
    }
}
