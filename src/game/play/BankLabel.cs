// The pause menu's bank: the stored balance each time the menu opens, gates paid so far included.
using System.Globalization;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Play;

public sealed class BankLabel : Component
{
    public Text label = null!;

    protected override void OnEnable() =>
        label.text = PlayerPrefs.GetInt(StoredKeys.Coins, 0).ToString(CultureInfo.InvariantCulture);
}
