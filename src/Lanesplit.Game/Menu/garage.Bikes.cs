/*
 * Runs the bike screen of the menu: stepping through the list, showing each bike's model, price
 * and figures, and buying or choosing one. Browsing writes the shown bike straight to the
 * SelectedBike setting, so the rider's real choice is kept aside under TemporaryBike while the
 * screen is open. CamAction_Garage_Panel_ON makes that copy, Button_ChooseBike overwrites it, and
 * CamAction_Garage_Panel_OFF puts it back unless a choice was made. Which buttons appear follows
 * from ownership, which is the mere presence of an unlock key in the settings.
 */
#pragma warning disable CS8981 // the menu's central component keeps its lower-case name
using System.Globalization;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

// The bike catalogue: browsing the nine bikes, stats and prices, buying and choosing.
public partial class garage
{
    /// <summary>The nine bikes in garage order; filled by the scene from the bike table.</summary>
    public List<Bike> bikes = new();
    /// <summary>
    /// Index into bikes of the one on show. The methods here that change it keep the SelectedBike
    /// setting in step, because some readers use the field and others the setting.
    /// </summary>
    public int selectedMoto;
    /// <summary>
    /// One of the bikePrefab objects from the list, so it must be hidden before another takes its
    /// place, or two bikes are visible together.
    /// </summary>
    public GameObject? currentBike;
    /// <summary>
    /// Set by a choice so that closing the garage keeps it; Current_Bike_Save clears it, which arms
    /// the restore again at each opening.
    /// </summary>
    public bool dontRestoreBike;

    public GameObject? bikeChoicePanel;
    public GameObject? leftButton, rightButton, buyButton, chooseButton, lockIcon;
    public LocalizedLabel? bikeNameLabel;
    /// <summary>The rider figures step aside while the garage view shows the bike.</summary>
    public GameObject? riderFigures;
    public Text? priceText, motoNumberText, tierText, maxSpeedText, accelerationText;
    public Text? bikeMaxSpeed_units_TMP, bikeAcceleration_units_TMP;

    /// <summary>
    /// Starts the camera move and clears the menu out of its way; the bike panel itself appears in
    /// CamAction_Garage_Panel_ON. The two camera flags change as a pair so that the opposite move
    /// is cancelled.
    /// </summary>
    public void Button_Garage()
    {
        Audio_Play_Plop();
        movingCameraGarageToMain = false;
        movingCameraMainToGarage = true;
        Hud.Show(riderFigures, false);
        Hud.Show(startPanel, true);
        Hud.Show(startPanelContent, false);
        Hud.Show(unlockWheelieButton, false);
        cloud_init.Loganal("panel_garage");
    }

    public void right() => Step(+1);
    public void left() => Step(-1);

    void Step(int delta)
    {
        // A stored index outside the list falls back to bike 0. An empty list also ends here,
        // since 0 > -1, so the clamp below never gets an upper bound under its lower one.
        int stored = SettingsStore.GetInt(Keys.SelectedBike);
        if (stored < 0 || stored > bikes.Count - 1)
        {
            SetMoto0IfException();
            return;
        }
        Audio_Play_Plop();
        // The ends do not wrap: with nine bikes, a step right from index 8 gives 9, which is
        // clamped back to 8.
        int next = Math.Clamp(stored + delta, 0, bikes.Count - 1);
        SettingsStore.SetInt(Keys.SelectedBike, next);
        selectedMoto = SettingsStore.GetInt(Keys.SelectedBike);
        Refresh_Current_Moto();
        Refresh_Moto_Number();
        Check_GUI_for_Unlocked_Vehicles();
        leftRightButtonHandler();
    }

    /// <summary>
    /// Falls back to bike 0, which counts as owned without any key, so the choose button can be
    /// shown without checking ownership.
    /// </summary>
    public void SetMoto0IfException()
    {
        SettingsStore.SetInt(Keys.SelectedBike, 0);
        selectedMoto = 0;
        Refresh_Current_Moto();
        Hud.Show(chooseButton, true);
        Hud.Show(lockIcon, false);
        Hud.Show(buyButton, false);
        bikeNameLabel?.Change_WordID_for_Bike_Name(0);
        leftRightButtonHandler();
        cloud_init.Loganal("Moto0Excetpion");
    }

    public void leftRightButtonHandler()
    {
        Hud.Show(leftButton, selectedMoto > 0);
        Hud.Show(rightButton, selectedMoto != bikes.Count - 1);
    }

    public void Refresh_Current_Moto()
    {
        // An index outside the table or the list leaves the previous bike, name and price on
        // screen.
        if (!Bikes.IsValidIndex(selectedMoto) || selectedMoto >= bikes.Count) return;
        Hud.Show(currentBike, false);
        currentBike = bikes[selectedMoto].bikePrefab;
        Hud.Show(currentBike, true);
        bikeNameLabel?.Change_WordID_for_Bike_Name(selectedMoto);
        Hud.SetText(priceText, Dollars_as_String(bikes[selectedMoto].bikePrice));
    }

    /// <summary>
    /// Turns the zero-based setting into a count from one: index 0 of nine bikes reads "1/9".
    /// </summary>
    public void Refresh_Moto_Number() =>
        Hud.SetText(motoNumberText, (SettingsStore.GetInt(Keys.SelectedBike) + 1).ToString(CultureInfo.InvariantCulture) + "/" + bikes.Count);

    public void Check_GUI_for_Unlocked_Vehicles()
    {
        bikeNameLabel?.Change_WordID_for_Bike_Name(selectedMoto);
        Refresh_Speed_and_Acceleration_Fields();
        Bike_Buttons_Ready_To_Choose(IsOwned(selectedMoto));
    }

    /// <summary>The bike the rider rides now: while the garage is open, the one it was opened with.</summary>
    public static bool IsChosen(int bike) => bike == Bikes.SafeIndex(SettingsStore.HasKey(Keys.TemporaryBike)
        ? SettingsStore.GetInt(Keys.TemporaryBike) : SettingsStore.GetInt(Keys.SelectedBike));

    /// <summary>
    /// Bike 0 is free from the start; for the others the key's presence decides, whatever its
    /// value.
    /// </summary>
    public static bool IsOwned(int bike) => bike == 0 || SettingsStore.HasKey(Bikes.UnlockKey(bike));

    public void Bike_Buttons_Ready_To_Choose(bool state)
    {
        // The bike already chosen needs no CHOOSE: only an owned bike other than the rider's own offers it.
        Hud.Show(chooseButton, state && !IsChosen(selectedMoto));
        Hud.Show(buyButton, !state);
        Hud.Show(lockIcon, !state);
        Hud.Show(priceText ? priceText!.gameObject : null, !state);
    }

    /// <summary>
    /// For any bike but 0 the condition holds whether or not it is owned, so the else branch is
    /// reached only by bike 0 without an unlock key.
    /// </summary>
    public void Current_Unlock_Bike_GUI_Check()
    {
        if (SettingsStore.HasKey(Bikes.UnlockKey(selectedMoto)) || selectedMoto != 0 && !IsOwned(selectedMoto))
        {
            Check_GUI_for_Unlocked_Vehicles();
        }
        else
        {
            Refresh_Speed_and_Acceleration_Fields();
            Hud.Show(chooseButton, true);
            Hud.Show(buyButton, false);
            Hud.Show(lockIcon, false);
            Hud.Show(priceText ? priceText!.gameObject : null, false);
        }
    }

    public void Refresh_Speed_and_Acceleration_Fields()
    {
        if (selectedMoto < 0 || selectedMoto >= bikes.Count) return;
        var b = bikes[selectedMoto];
        Hud.SetText(tierText, Prepare_Tier_String(b.tier));
        Hud.SetText(maxSpeedText, Change_kmh_to_mph(b.bikeMaxSpeed));
        Hud.SetText(accelerationText, b.bikeAcceleration.ToString(CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>The class row "1 2 3 4 5" with the bike's own class enlarged.</summary>
    public string Prepare_Tier_String(int tier)
    {
        // Without a bike list the row ends at the given class, so that class still appears.
        int highest = bikes.Count == 0 ? tier : bikes.Max(b => b.tier);
        var text = new System.Text.StringBuilder();
        for (int i = 1; i <= highest; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            text.Append(i == tier ? "<size=150%><color=#FFC640>" + n + "</color></size>" : n);
        }
        return text.ToString();
    }

    /// <summary>
    /// The presence of the Mph key selects miles, and the cast drops the fraction: 300 km/h becomes
    /// 186.41 and shows as "186".
    /// </summary>
    public string Change_kmh_to_mph(int kmh) => SettingsStore.HasKey(Keys.Mph)
        ? ((int)(kmh * 0.621371)).ToString(CultureInfo.InvariantCulture)
        : kmh.ToString(CultureInfo.InvariantCulture);

    public void Buy_Bike_Button()
    {
        if (selectedMoto < 0 || selectedMoto >= bikes.Count) { SetMoto0IfException(); return; }
        int price = bikes[selectedMoto].bikePrice;
        string suffix;
        // A balance equal to the price is enough. Short of that nothing is paid or unlocked, and
        // the money panel opens with the price as its proposal.
        if (Money_Get_Current_Balance() < price)
        {
            Open_Buy_Panel_with_Proposal(price);
            suffix = "_no_money";
        }
        else
        {
            Buying_Proceed_With_Payment(price);
            Unlock_Bike_ID();
            Check_GUI_for_Unlocked_Vehicles();
            suffix = "_success";
        }
        cloud_init.Loganal("moto_buying_" + (selectedMoto + 1) + suffix);
    }

    /// <summary>
    /// Takes no money itself, so the caller must have charged the price first.
    /// </summary>
    public void Unlock_Bike_ID()
    {
        SettingsStore.SetString(Bikes.UnlockKey(selectedMoto), Keys.UnlockedMotoToken);
        RestartUnlockEffect();
        RidersCrossFade(MenuRider.SillyDancing, 0.3f);
        Buy_Sound_Effects();
        // The name counts from one and is built from the setting, not from selectedMoto, so the
        // two must agree: index 3 gives "GP_Bike_4_Unlocked".
        LocalAchievements.Unlock("GP_Bike_" + (Bikes.SafeIndex(SettingsStore.GetInt(Keys.SelectedBike)) + 1) + "_Unlocked");
        Rate_Open_Native_or_Normal();
    }

    public void RC_Check_Custom_Prices()
    {
        if (!SettingsStore.HasKey(Keys.UseCustomMotoPrices)) return;
        // Bike 0 is skipped because it is owned from the start. New prices go into the listed
        // bikes in memory and have their fraction cut: 1999.9 becomes 1999.
        for (int i = 1; i < bikes.Count; i++)
        {
            string key = Bikes.RemotePriceKey(i);
            if (!SettingsStore.HasKey(key)) continue;
            float v = SettingsStore.GetFloat(key);
            if (float.IsFinite(v) && v >= 0) bikes[i].bikePrice = (int)v;
            else Log.Warn($"Remote price {key} = {v} is not a price; bike {i} keeps {bikes[i].bikePrice}");
        }
    }

    public void Current_Bike_Save()
    {
        dontRestoreBike = false;
        SettingsStore.SetInt(Keys.TemporaryBike, Bikes.SafeIndex(SettingsStore.GetInt(Keys.SelectedBike)));
    }

    public void Button_ChooseBike()
    {
        Audio_Play_Plop();
        Hud.Show(startPanel, true);
        Hud.Show(bikeChoicePanel, false);
        SettingsStore.SetInt(Keys.SelectedBike, selectedMoto);
        Current_Bike_Save();
        // Must follow Current_Bike_Save, which clears this flag; in the other order, closing the
        // garage would run the restore again.
        dontRestoreBike = true;
        movingCameraMainToGarage = false;
        movingCameraGarageToMain = true;
    }

    public void Current_Bike_Restore()
    {
        if (!SettingsStore.HasKey(Keys.TemporaryBike)) return;
        Hud.Show(currentBike, false);
        int bike = Bikes.SafeIndex(SettingsStore.GetInt(Keys.TemporaryBike));
        SettingsStore.SetInt(Keys.SelectedBike, bike);
        selectedMoto = bike;
        currentBike = bike < bikes.Count ? bikes[bike].bikePrefab : null;
        Hud.Show(currentBike, true);
    }

    /// <summary>
    /// Does not put the old bike back itself; that happens in CamAction_Garage_Panel_OFF, as
    /// dontRestoreBike is still false here.
    /// </summary>
    public void BackButton_BikeToMenu()
    {
        Audio_Play_Plop();
        Hud.Show(bikeChoicePanel, false);
        RC_UnlockWheelie_Check();
        returnButton.Instance?.GSV_ImInMainMenu();
        movingCameraMainToGarage = false;
        movingCameraGarageToMain = true;
    }

    public void CamAction_Garage_Panel_ON()
    {
        Hud.Show(startPanel, true);
        Hud.Show(startPanelContent, false);
        leftRightButtonHandler();
        Current_Unlock_Bike_GUI_Check();
        Hud.Show(bikeChoicePanel, true);
        Check_GUI_for_Unlocked_Vehicles();
        // Must run before the player can step to another bike, since each step overwrites the
        // setting copied here.
        Current_Bike_Save();
        Hud.Show(achievementsButton, false);
        Hud.Show(leaderboardsButton, false);
        Refresh_Moto_Number();
        Refresh_Current_Moto();
        returnButton.Instance?.GSV_ImInGarage();
        FocusFirst(bikeChoicePanel);
    }

    public void CamAction_Garage_Panel_OFF()
    {
        if (!dontRestoreBike) Current_Bike_Restore();
        Hud.Show(riderFigures, true);
        Hud.Show(startPanel, true);
        Hud.Show(startPanelContent, true);
        Hud.Show(bikeChoicePanel, false);
        // The key is an off switch: both buttons show while it is absent.
        bool gs = !SettingsStore.HasKey(RconfNoGsrv);
        Hud.Show(achievementsButton, gs);
        Hud.Show(leaderboardsButton, gs);
        returnButton.Instance?.GSV_ImInMainMenu();
        FocusFirst(startPanelContent);
    }
}
