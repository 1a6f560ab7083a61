/*
 * Checks that the race manager shows the steering arrows and wheelie button according to the
 * stored settings, which are written before the scene loads. The first test also drives the
 * wheelie button's dimming by calling the manager directly; the second opens Demolition behind its
 * dialog to compare the arrows before and after the start.
 */
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.RaceScene;

/// <summary>The ride's steering arrows and wheelie button, shown and hidden by the race manager on the real screen.</summary>
public class RaceButtonsTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_arrows_and_the_wheelie_button_follow_the_steering_choice_and_the_unlocked_wheelie(bool arrows, bool wheelie)
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, _) = Ride.Start(host, GameModes.Race, () =>
        {
            // Arrows and tilt have separate keys, so choosing tilt means removing the one as well
            // as setting the other.
            if (arrows) SettingsStore.SetString(Keys.SteerArrows, Keys.SteerArrowsToken);
            else { SettingsStore.DeleteKey(Keys.SteerArrows); SettingsStore.SetString(Keys.SteerTilt, Keys.SteerTiltToken); }
            if (wheelie) SettingsStore.SetString(Keys.UnlockedWheelie, Keys.UnlockedWheelieToken);
        }, traffic: false);
        // the scene's own objects, under the on-screen buttons' layer
        Assert.Same(GameObject.Find("Button_Left", true)!.transform.parent!.gameObject, race.buttonsArrows);
        Assert.Same(GameObject.Find("Button_Wheelie", true), race.button_wheelie);
        host.RunFrames(2);
        Assert.Equal(arrows, race.buttonsArrows!.activeSelf);
        Assert.Equal(wheelie, race.button_wheelie!.activeSelf);

        race.WheelieDisabled();
        Assert.Equal(0.2f, race.button_wheelie_image!.color.a, 3);
        Assert.Equal(0.62f, race.button_wheelieRing_image!.color.a, 3);
        race.WheelieEnabled();
        // Enabling brightens the button only for a rider who has unlocked the wheelie; otherwise
        // it stays at the dimmed 0.2.
        Assert.Equal(wheelie ? 0.67f : 0.2f, race.button_wheelie_image.color.a, 3);
    }

    [Fact]
    public void Demolition_shows_the_arrows_when_its_ride_starts_whatever_the_steering_choice()
    {
        using var host = GameHost.CreateHeadless(Ride.Options);
        var (race, _, _) = Ride.Start(host, GameModes.Demolition, () =>
        {
            // The open dialog holds the ride back, which makes the moment before the start
            // visible: tilt is chosen and the arrows are still hidden.
            FirstRides.NoneSeen();
            VelocityManager.timeLeft = 60f;
            SettingsStore.DeleteKey(Keys.SteerArrows);
            SettingsStore.SetString(Keys.SteerTilt, Keys.SteerTiltToken);
        }, traffic: false);
        host.RunFrames(2);
        Assert.False(race.buttonsArrows!.activeSelf);
        FirstRides.PressStart(host, "DemolitionDialog");
        Assert.True(race.buttonsArrows.activeSelf);
    }
}
