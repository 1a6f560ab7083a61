using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Tests;

/// <summary>The first-ride dialogs of the highway's modes, as a returning rider has them: all seen.</summary>
static class FirstRides
{
    public static readonly string[] DialogKeys =
        [Keys.RaceDialogOK, Keys.DemolishionDialogOK, Keys.TimeTrialDialogOK, Keys.ClosePassDialogOK, Keys.GatewayDialogOK];

    /// <summary>Every mode's dialog was dismissed before, so a ride starts at once.</summary>
    public static void AllSeen()
    {
        foreach (var key in DialogKeys)
            SettingsStore.SetString(key, key == Keys.RaceDialogOK ? Keys.DialogOKRaceToken : Keys.DialogOKToken);
    }

    /// <summary>Presses the start button of the open dialog of a mode ("ClosePassDialog", …) as a player does.</summary>
    public static void PressStart(GameHost host, string dialog)
    {
        Assert.True(host.Click("Button_" + dialog + "_Start"), "no start button: " + UiSystem.Current.LastFailure);
        host.RunFrames(1);
    }

    /// <summary>No dialog seen yet: a new rider's first rides.</summary>
    public static void NoneSeen()
    {
        foreach (var key in DialogKeys) SettingsStore.DeleteKey(key);
    }
}
