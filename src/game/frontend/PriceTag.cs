// A showroom board's price: the price until the vehicle is owned, then "OWNED" without the coin.
using System.Globalization;
using Velmo.Game.State;
using Velmo.Platform;

namespace Velmo.Game.Frontend;

public sealed class PriceTag : Component
{
    public const string Owned = "OWNED";

    public int vehicle;
    public Text price = null!;
    public GameObject? coin;
    private int shown = -1;

    // Every frame: a purchase happens while the board is on show.
    protected override void Update()
    {
        int owned = PlayerPrefs.GetInt(StoredKeys.Car(vehicle)) == 1 ? 1 : 0;
        if (owned == shown) return;
        shown = owned;
        price.text = owned == 1 ? Owned : VehiclePrices.Of(vehicle).ToString(CultureInfo.InvariantCulture);
        coin?.SetActive(owned == 0);
    }
}
