/*
 * Holds the menu helpers shared by the tests in this namespace, and the garage tests built on
 * them. Menu.Start brings up a headless menu on a given or new store; Tap, Back and Shown then act
 * on it by object name, and G reaches the live garage. The tests check purchases, browsing and
 * damaged saves through SettingsStore, where SelectedBike follows the bike being looked at and
 * "TemporaryBike" remembers the one to return to.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Tests.MenuScreens;

/// <summary>Starts the real menu scene as a returning player would see it: consent given, splash already shown.</summary>
static class Menu
{
    /// <summary>
    /// The order matters. The host comes first because the static SettingsStore calls below write
    /// to its store, and the statics are reset before the splash flag is set. The callback runs
    /// last, so a test can override anything prepared here, yet still before the first frames read
    /// it. Passing the same store again acts as a restart.
    /// </summary>
    public static GameHost Start(SettingsStore? store = null, Action? before = null)
    {
        var host = GameHost.CreateHeadless(new GameHostOptions { Settings = store ?? SettingsStore.InMemory() });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        SettingsStore.SetString(Keys.GdprAccept, Keys.GdprAcceptToken);
        FirstRides.AllSeen();
        splash_screen.splashscreenShown = true;
        before?.Invoke();
        host.RunFrames(2);
        return host;
    }

    /// <summary>Presses a button on screen and lets a camera move or a slide finish.</summary>
    public static void Tap(this GameHost host, string button, float wait = 0.5f)
    {
        // A failed click stops the test here with the UI's own reason, instead of letting a later
        // assertion fail for no visible cause.
        Assert.True(host.Click(button), $"{button}: {UiSystem.Current.LastFailure}");
        host.RunSeconds(wait);
    }

    /// <summary>
    /// A missing object and a hidden one both count as not shown, so a mistyped name would satisfy
    /// an Assert.False.
    /// </summary>
    public static bool Shown(this GameHost host, string name) => GameObject.Find(name, true) is { } o && o.activeInHierarchy;

    public static void Back(this GameHost host)
    {
        host.Input.Tap(Key.Escape);
        host.RunSeconds(0.5f);
    }

    public static garage G => garage.Instance!;
}

public class GarageBikeTests
{
    [Fact]
    public void Buying_with_enough_money_unlocks_the_bike_and_with_too_little_opens_the_money_panel_and_charges_nothing()
    {
        // 600 has to cover bike 1 but leave less than bike 2 costs; a price change can break the
        // test through either condition.
        using var host = Menu.Start(before: () => SettingsStore.SetInt(Keys.Money, 600));
        int price = Bikes.All[1].Price;
        host.Tap("Button_Garage");
        Assert.True(returnButton.Instance!.inGarage);
        host.Tap("Button_BikeRight");
        Assert.Equal(1, SettingsStore.GetInt(Keys.SelectedBike));
        Assert.True(host.Shown("Button_BuyBike"));
        Assert.False(host.Shown("Button_ChooseBike"));
        host.Tap("Button_BuyBike");
        Assert.Equal(600 - price, SettingsStore.GetInt(Keys.Money));
        Assert.True(SettingsStore.HasKey("Unlocked_Moto_ID_1"));
        Assert.Contains("moto_buying_2_success", cloud_init.Sent);
        Assert.True(host.Shown("Button_ChooseBike"));
        Assert.Equal(Dollars(600 - price), Menu.G.moneyLabel!.text);

        // The rating question follows a purchase; close it and try a bike the balance cannot pay.
        host.Tap("Button_RateLater");
        host.Tap("Button_BikeRight");
        // The balance is read again because the first purchase has already lowered it.
        int before = SettingsStore.GetInt(Keys.Money);
        host.Tap("Button_BuyBike");
        Assert.Equal(before, SettingsStore.GetInt(Keys.Money));
        Assert.False(SettingsStore.HasKey("Unlocked_Moto_ID_2"));
        Assert.True(host.Shown("BuyMoneyPanel"));
        Assert.Contains("moto_buying_3_no_money", cloud_init.Sent);
        Assert.Contains("panel_buy_with_proposal", cloud_init.Sent);
        // The back key closes the money panel and returns to the garage view.
        host.Back();
        Assert.False(host.Shown("BuyMoneyPanel"));
        Assert.True(returnButton.Instance!.inGarage);
    }

    static string Dollars(int v) => MoneyFormat.Dollars(v);

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing()
    {
        // The boundary case: a balance equal to the price must be enough.
        using var host = Menu.Start(before: () => SettingsStore.SetInt(Keys.Money, Bikes.All[1].Price));
        host.Tap("Button_Garage");
        host.Tap("Button_BikeRight");
        host.Tap("Button_BuyBike");
        Assert.Equal(0, SettingsStore.GetInt(Keys.Money));
        Assert.True(SettingsStore.HasKey("Unlocked_Moto_ID_1"));
    }

    [Fact]
    public void An_abandoned_browse_restores_the_bike_and_a_chosen_one_survives_a_restart()
    {
        var store = SettingsStore.InMemory();
        using (var host = Menu.Start(store, () => SettingsStore.SetString("Unlocked_Moto_ID_3", "unlocked")))
        {
            host.Tap("Button_Garage");
            // Entering the garage notes the bike held so far, here 0, before any browsing.
            Assert.Equal(0, SettingsStore.GetInt("TemporaryBike"));
            Assert.False(host.Shown("Button_BikeLeft"));
            // Each tap moves SelectedBike itself, even onto locked bikes, so after five taps it is
            // 5 and only leaving with Back returns it to 0.
            for (int i = 0; i < 5; i++) host.Tap("Button_BikeRight", 0.1f);
            Assert.Equal(5, SettingsStore.GetInt(Keys.SelectedBike));
            host.Back();
            Assert.Equal(0, SettingsStore.GetInt(Keys.SelectedBike));
            Assert.True(host.Shown("Button_Play"));

            host.Tap("Button_Garage");
            // Three taps from bike 0 reach bike 3, which the start callback unlocked, so it can be
            // chosen.
            for (int i = 0; i < 3; i++) host.Tap("Button_BikeRight", 0.1f);
            host.Tap("Button_ChooseBike");
            Assert.Equal(3, SettingsStore.GetInt(Keys.SelectedBike));
            Assert.True(Menu.G.bikes[3].bikePrefab!.activeSelf);

            // Killed while looking at a locked bike: the next start shows the bike held before.
            host.Tap("Button_Garage");
            // The host is disposed on bike 4 with neither Back nor a choice, so nothing in this
            // run restores the selection.
            host.Tap("Button_BikeRight", 0.1f);
            Assert.Equal(4, SettingsStore.GetInt(Keys.SelectedBike));
        }
        using (var host = Menu.Start(store))
        {
            // The start itself must put bike 3 back and remove the temporary key.
            Assert.Equal(3, SettingsStore.GetInt(Keys.SelectedBike));
            Assert.False(SettingsStore.HasKey("TemporaryBike"));
            Assert.True(Menu.G.bikes[3].bikePrefab!.activeSelf);
        }
    }

    /// <summary>
    /// The pairs go below zero and past the end, for bike and skin in turn; both must be corrected
    /// to 0 in the store, not just on screen.
    /// </summary>
    [Theory]
    [InlineData(-3, 99)]
    [InlineData(42, -1)]
    [InlineData(9, 13)]
    public void Stored_bike_and_skin_outside_the_catalogue_fall_back_to_the_first_and_nothing_breaks(int bike, int skin)
    {
        using var host = Menu.Start(before: () =>
        {
            SettingsStore.SetInt(Keys.SelectedBike, bike);
            SettingsStore.SetInt(Keys.SelectedSkin, skin);
            SettingsStore.SetInt(Keys.Money, 5000);
        });
        Assert.Equal(0, SettingsStore.GetInt(Keys.SelectedBike));
        Assert.True(Menu.G.bikes[0].bikePrefab!.activeSelf);
        Assert.Equal(0, SettingsStore.GetInt(Keys.SelectedSkin));
        // A damaged cursor set behind the shop's back buys nothing.
        SettingsStore.SetInt(Keys.SelectedSkin, skin);
        // The balance of 5000 rules out lack of money as the reason that nothing is bought.
        skinsController.Instance!.Buy_Skin_Button();
        Assert.Equal(5000, SettingsStore.GetInt(Keys.Money));
        Assert.Equal(0, SettingsStore.GetInt(Keys.SelectedSkin));
        // The engine counts exceptions, so a zero here also covers one that did not reach the
        // test.
        Assert.Equal(0, host.EngineExceptions());
    }

    /// <summary>
    /// 250 km/h is about 155.3 mph and shows as "155"; without the mph setting 160 is shown
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 160, false, "160")]
    [InlineData(8, 250, true, "155")]
    public void Stats_follow_the_units(int bike, int kmh, bool mph, string shown)
    {
        using var host = Menu.Start(before: () => { if (mph) SettingsStore.SetString(Keys.Mph, Keys.MphToken); });
        // The speed is overwritten on the live bike, so the expected text does not depend on the
        // catalogue's figures.
        Menu.G.bikes[bike].bikeMaxSpeed = kmh;
        Menu.G.selectedMoto = bike;
        Menu.G.Refresh_Speed_and_Acceleration_Fields();
        Assert.Equal(shown, Menu.G.maxSpeedText!.text);
        Menu.G.selectedMoto = 1;
        Menu.G.Refresh_Speed_and_Acceleration_Fields();
        Assert.Equal(Menu.G.bikes[1].bikeAcceleration.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s", Menu.G.accelerationText!.text);
    }
}

static class HostExtras
{
    /// <summary>
    /// Reads the count of the current engine, whichever host it is called on, so ask before another
    /// host is started.
    /// </summary>
    public static int EngineExceptions(this GameHost host) => Engine.Current.ExceptionCount;
}
