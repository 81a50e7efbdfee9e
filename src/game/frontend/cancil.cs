// The purchase dialog and its coin arithmetic.
using System.Globalization;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend;

public sealed class cancil : Component
{
    public GameObject? unlocking;
    public GameObject? buying;
    public GameObject? buyed;
    public GameObject? notBuyed;
    public Text? CoinsLabel;

    private int TotalCoins;

    protected override void Start()
    {
        buyed!.SetActive(false);
        notBuyed!.SetActive(false);
    }

    public void button(string str)
    {
        if (str == "buy")
        {
            buying!.SetActive(true);
            unlocking!.SetActive(false);
            Purchase(carselection.loadedVehicle);
        }
        if (str == "cancel")
        {
            buyed!.SetActive(false);
            notBuyed!.SetActive(false);
            buying!.SetActive(false);
        }
    }

    /// <summary>
    /// Charges for vehicle k and shows one of the two result panels. For k outside 1 to 5 it
    /// returns with neither shown and nothing stored.
    /// </summary>
    private void Purchase(int k)
    {
        if (k < 1 || k > 5) return;
        int price = VehiclePrices.Of(k);
        // Having exactly the price is enough: 500 coins against a price of 500 leaves 0. Refusing
        // before any write keeps a purchase from taking the total below zero.
        if (PlayerPrefs.GetInt(StoredKeys.Coins) < price)
        {
            notBuyed!.SetActive(true);
            return;
        }
        // Ownership and the reduced total are both set before the single Save, so they are saved
        // together. PriceTag polls this same key and changes its board to "OWNED" once it reads 1.
        PlayerPrefs.SetInt(StoredKeys.Car(k), 1);
        TotalCoins = PlayerPrefs.GetInt(StoredKeys.Coins) - price;
        PlayerPrefs.SetInt(StoredKeys.Coins, TotalCoins);
        PlayerPrefs.Save();
        CoinsLabel!.text = PlayerPrefs.GetInt(StoredKeys.Coins).ToString(CultureInfo.InvariantCulture);
        buyed!.SetActive(true);
    }
}
