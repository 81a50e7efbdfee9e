// Shows the stored coin balance as it was when the component started.
using System.Globalization;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Play.Hud;

/// <summary>
/// Start takes the balance from PlayerPrefs and sets the label once, so coins stored later leave
/// the text unchanged.
/// </summary>
public sealed class CoinsController : Component
{
    /// <summary>
    /// Must be assigned before Start runs, since Start sets its text.
    /// </summary>
    public Text CoinsLabel = null!;
#pragma warning disable CS0414 // read once at start as declared; nothing else reads it
    private int TotalCoins;
#pragma warning restore CS0414

    protected override void Start()
    {
        TotalCoins = PlayerPrefs.GetInt(StoredKeys.Coins, 0);
        // With nothing stored under the key, the default makes this "0".
        CoinsLabel.text = PlayerPrefs.GetInt(StoredKeys.Coins, 0).ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCoins() { }
}
