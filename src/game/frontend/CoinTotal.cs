// Shows the stored coin total on a label when its screen opens; the purchase dialog writes
// the same label after a purchase.
using System.Globalization;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend;

public sealed class CoinTotal : Component
{
    public Text? label;

    protected override void Start() => label!.text = PlayerPrefs.GetInt(StoredKeys.Coins).ToString(CultureInfo.InvariantCulture);
}
