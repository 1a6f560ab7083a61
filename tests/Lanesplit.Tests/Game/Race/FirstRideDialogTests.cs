/*
 * Follows a mode's dialog through three stages: open with the ride held back, dismissed by its
 * start button, and absent on the next ride. What links them is the settings key that the button
 * stores, cleared beforehand by FirstRides.NoneSeen. A second test checks the dialog's words,
 * including a change of language while it is open.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RaceScene;

/// <summary>The first ride of each highway mode opens with the mode's dialog; its start button begins the ride.</summary>
public class FirstRideDialogTests
{
    /// <summary>
    /// Race stores a token of its own; the other modes share one. clockRuns and startLabel are what
    /// is expected one second after the button is pressed.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Race, "RaceDialog", Keys.RaceDialogOK, Keys.DialogOKRaceToken, false, true)]
    [InlineData(GameModes.Demolition, "DemolitionDialog", Keys.DemolishionDialogOK, Keys.DialogOKToken, true, false)]
    [InlineData(GameModes.TimeTrial, "TimeTrialDialog", Keys.TimeTrialDialogOK, Keys.DialogOKToken, true, true)]
    [InlineData(GameModes.ClosePass, "ClosePassDialog", Keys.ClosePassDialogOK, Keys.DialogOKToken, false, true)]
    [InlineData(GameModes.Getaway, "GatewayDialog", Keys.GatewayDialogOK, Keys.DialogOKToken, false, false)]
    public void A_modes_first_ride_waits_behind_its_dialog_and_later_rides_start_at_once(int mode, string dialog, string key, string token,
        bool clockRuns, bool startLabel)
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, level, _) = Ride.Start(host, mode, () =>
        {
            // Ride.Start marks all dialogs as seen before it calls these settings, so they have to
            // be cleared here, ahead of the scene load.
            FirstRides.NoneSeen();
            VelocityManager.timeLeft = 60f;
            VelocityManager.closePassesGoal = 10;
        }, traffic: false);
        var panel = GameObject.Find(dialog, true)!;
        host.RunSeconds(2f);

        // The dialog is up, the ride's display is not, and a timed mode's clock has not moved.
        Assert.True(panel.activeInHierarchy);
        Assert.True(firstDialog.Instance!.Check_Any_Active_FirstPanel());
        Assert.False(race.gameUI!.activeSelf);
        Assert.False(level.timerIsRunning);
        // Exact equality is meant: after 2 s behind the dialog not even one frame may have been
        // taken off the 60.
        if (mode is GameModes.Demolition or GameModes.TimeTrial) Assert.Equal(60f, level.timeRemaining);
        Assert.False(SettingsStore.HasKey(key));
        Assert.Equal(RideState.FirstRunDialog, RideStates.Current());

        FirstRides.PressStart(host, dialog);
        Assert.False(panel.activeSelf);
        Assert.Equal(token, SettingsStore.GetString(key));
        Assert.True(race.gameUI.activeSelf);
        host.RunSeconds(1f);
        Assert.Equal(clockRuns, level.timerIsRunning);
        // The clock starts at the press, so one frame and one second later about 59 s are left;
        // the 2 s of waiting must not show.
        if (clockRuns) Assert.InRange(level.timeRemaining, 58.9f, 59.1f);
        Assert.Equal(startLabel, race.label_start!.activeSelf);
        if (mode == GameModes.ClosePass) Assert.True(race.cp_tutorial_start);
        Assert.False(firstDialog.Instance.Check_Any_Active_FirstPanel());

        // The next ride of the mode starts straight away.
        host.LoadScene(LanesplitGame.Desert);
        host.RunSeconds(1f);
        Assert.False(GameObject.Find(dialog, true)!.activeInHierarchy);
        Assert.True(Manager.Instance!.gameUI!.activeSelf);
        if (clockRuns) Assert.True(VelocityManager.Instance!.timerIsRunning);
    }

    [Fact]
    public void The_dialogs_speak_the_players_language()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        // The language is static and outlives this host, so the finally block puts English back
        // for the tests that follow.
        Localization.SetCurrentLanguage(Language.Polish);
        try
        {
            Ride.Start(host, GameModes.Demolition, FirstRides.NoneSeen, traffic: false);
            var card = GameObject.Find("DemolitionDialog", true)!.transform.Find("Card")!;
            string Shown(string name) => card.Find(name)!.GetComponent<Text>()!.text;
            Assert.Equal(Localization.DemolitionCaption(Language.Polish), Shown("Title"));
            Assert.Equal(Localization.DemolitionDialogText(Language.Polish), Shown("Text"));
            Assert.Equal(Localization.GetText(WordIDs.rTutorialStart_BT), card.Find("Button_DemolitionDialog_Start/Text")!.GetComponent<Text>()!.text);
            Localization.SetCurrentLanguage(Language.Spanish);
            // The card is still the same open one: its text has to follow the language change
            // without a reload.
            Assert.Equal(Localization.DemolitionDialogText(Language.Spanish), Shown("Text"));
            // Each of the five languages has its own lines for the two modes without words of their own.
            var langs = Enum.GetValues<Language>();
            // Distinct texts must equal the number of languages, so one that falls back on
            // another's words fails.
            Assert.Equal(langs.Length, langs.Select(Localization.DemolitionDialogText).Distinct().Count());
            Assert.Equal(langs.Length, langs.Select(Localization.GetawayDialogText).Distinct().Count());
        }
        finally { Localization.SetCurrentLanguage(Language.English); }
    }
}
