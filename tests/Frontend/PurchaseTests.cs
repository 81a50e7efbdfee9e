/*
 * Drives the showroom's purchase path from the unlock menu to the result dialog. Tests seed coins
 * and owned cars before opening the menu and showroom, step to a vehicle, then press the unlock
 * controls. Results are read from the visible controls, the live PlayerPrefs values and, where
 * persistence matters, a reopened store.
 */
using Velmo.Game.Frontend;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Tests.Frontend;

public sealed class PurchaseTests : FrontendTest
{
    /// <summary>
    /// Presses next index times from wherever the showroom stands, so index is a vehicle number
    /// only when vehicle 0 is on show. From vehicle 1, an argument of 2 lands on vehicle 3.
    /// </summary>
    private void ShowVehicle(int index)
    {
        for (int i = 0; i < index; i++) Host.Click("next");
    }

    [Fact]
    public void A_bought_vehicle_shows_owned_instead_of_its_price()
    {
        Store.SetInt(StoredKeys.Coins, 5000);
        Store.SetInt(StoredKeys.Car(3), 1);
        OpenMenu();
        OpenShowroom();
        ShowVehicle(1);
        Assert.Equal("800", Comp<Text>("dashBoard1Price").text);
        Assert.True(Shown("dashBoard1Coin"));

        Host.Click("unlock");
        Host.Click("buy");
        Host.Click("cancel");
        Host.Step();
        Assert.Equal(PriceTag.Owned, Comp<Text>("dashBoard1Price").text);
        Assert.False(Shown("dashBoard1Coin"));

        ShowVehicle(2);
        Host.Step();
        Assert.Equal(PriceTag.Owned, Comp<Text>("dashBoard3Price").text);
        Host.Click("next");
        Host.Step();
        Assert.Equal("2500", Comp<Text>("dashBoard4Price").text);
    }

    [Fact]
    public void Fresh_install_owns_vehicle_0_only_and_shows_the_unlock_control_for_the_others()
    {
        OpenMenu();
        OpenShowroom();
        Assert.True(Shown("select"));
        Assert.False(Shown("unlocks"));
        for (int i = 1; i <= 5; i++)
        {
            Host.Click("next");
            Host.Step();
            Assert.False(Shown("select"), $"vehicle {i}");
            Assert.True(Shown("unlocks"), $"vehicle {i}");
        }
    }

    /// <summary>
    /// Columns are vehicle, starting coins, whether the purchase goes through, and coins left.
    /// Vehicle 1 costs 800, so 799 is one short and 800 is just enough; vehicle 2 at 1500 leaves
    /// 3000 - 1500 = 1500.
    /// </summary>
    [Theory]
    [InlineData(1, 799, false, 799)]
    [InlineData(1, 800, true, 0)]
    [InlineData(5, 3000, true, 0)]
    [InlineData(2, 3000, true, 1500)]
    [InlineData(5, 2999, false, 2999)]
    public void Buying_takes_the_price_only_when_the_coins_cover_it(int vehicle, int coins, bool bought, int left)
    {
        Store.SetInt(StoredKeys.Coins, coins);
        // The refused rows expect the starting coins in the reopened store as well, so they are
        // written out before any purchase.
        Store.Save();
        OpenMenu();
        OpenShowroom();
        ShowVehicle(vehicle);

        Host.Click("unlock");
        Assert.True(Shown("optionmenu"));
        // The texts are counted from vehicle 1: vehicle 1 shows text0 and vehicle 5 shows text4.
        Assert.True(Shown("text" + (vehicle - 1)));
        Assert.Single(Enumerable.Range(0, 5), k => Shown("text" + k));

        Host.Click("buy");
        Assert.False(Shown("optionmenu"));
        Assert.True(Shown("buying"));
        Assert.Equal(bought, Shown("buyed"));
        Assert.Equal(!bought, Shown("notBuyed"));

        var disk = ReopenStore();
        Assert.Equal(left, PlayerPrefs.GetInt(StoredKeys.Coins));
        Assert.Equal(bought ? 1 : 0, disk.GetInt(StoredKeys.Car(vehicle)));
        Assert.Equal(left, disk.GetInt(StoredKeys.Coins));
        Assert.Equal(bought ? left.ToString(System.Globalization.CultureInfo.InvariantCulture) : coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Comp<Text>("CoinsLabel").text);

        Host.Step();
        Assert.Equal(bought, Shown("select"));
        Assert.Equal(!bought, Shown("unlocks"));

        Host.Click("cancel");
        Assert.False(Shown("buying"));
        Assert.False(Shown("buyed"));
        Assert.False(Shown("notBuyed"));
        Assert.False(Shown("optionmenu"));
    }

    [Fact]
    public void A_bought_vehicle_stays_owned_after_a_restart()
    {
        Store.SetInt(StoredKeys.Coins, 900);
        OpenMenu();
        OpenShowroom();
        ShowVehicle(1);
        Host.Click("unlock");
        Host.Click("buy");

        // Putting a reopened store behind PlayerPrefs stands for the restart: ownership and the
        // 900 - 800 = 100 coins must come from what buying saved.
        PlayerPrefs.Use(ReopenStore());
        OpenMenu();
        OpenShowroom();
        Host.Click("next");
        Host.Step();
        Assert.True(Shown("select"));
        Assert.Equal("100", Comp<Text>("CoinsLabel").text);
    }

    [Fact]
    public void Buy_with_vehicle_0_on_show_only_swaps_the_unlock_panel_for_the_dialog()
    {
        Store.SetInt(StoredKeys.Coins, 5000);
        OpenMenu();
        OpenShowroom();
        // Vehicle 0 is owned and offers no unlock control, so the panel is opened by hand and the
        // handler is called directly.
        Host.Get("optionmenu").SetActive(true);
        Comp<cancil>("MenuController").button("buy");
        Host.Step();

        Assert.False(Shown("optionmenu"));
        Assert.True(Shown("buying"));
        Assert.False(Shown("buyed"));
        Assert.False(Shown("notBuyed"));
        Assert.Equal(5000, PlayerPrefs.GetInt(StoredKeys.Coins));
    }

    [Fact]
    public void Not_now_closes_the_unlock_menu_without_buying()
    {
        Store.SetInt(StoredKeys.Coins, 5000);
        OpenMenu();
        OpenShowroom();
        // Vehicle 3 costs 2000, which 5000 coins cover, so an unchanged total cannot come from a
        // refused purchase.
        ShowVehicle(3);
        Host.Click("unlock");
        Host.Click("closeUnlock");
        Assert.False(Shown("optionmenu"));
        Assert.False(Shown("buying"));
        Assert.Equal(5000, PlayerPrefs.GetInt(StoredKeys.Coins));
        Assert.True(Shown("unlocks"));
    }
}
