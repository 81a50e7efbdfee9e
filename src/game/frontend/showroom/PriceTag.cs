// A showroom board's price: the price until the vehicle is owned, then "OWNED" without the coin.
using System.Globalization;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend.Showroom;

public sealed class PriceTag : Component
{
    public const string Owned = "OWNED";

    public int vehicle;
    public Text price = null!;
    public GameObject? coin;
    private int shown = -1;
    private System.Numerics.Vector2? pricedAt;

    // Every frame: a purchase happens while the board is on show.
    protected override void Update()
    {
        int owned = PlayerPrefs.GetInt(StoredKeys.Car(vehicle)) == 1 ? 1 : 0;
        if (owned == shown) return;
        shown = owned;
        price.text = owned == 1 ? Owned : VehiclePrices.Of(vehicle).ToString(CultureInfo.InvariantCulture);
        coin?.SetActive(owned == 0);
        // Without its coin the word moves up to where the coin stood.
        var label = price.GetComponent<RectTransform>();
        var icon = coin?.GetComponent<RectTransform>();
        if (label == null || icon == null) return;
        pricedAt ??= label.anchoredPosition;
        label.anchoredPosition = owned == 1 ? pricedAt.Value with { X = icon.anchoredPosition.X } : pricedAt.Value;
    }
}
