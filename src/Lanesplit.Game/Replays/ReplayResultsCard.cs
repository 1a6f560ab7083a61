/*
 * Hangs a card on the race's final panel, laid out from the top down by whether the recording
 * carries a ride code, whose button hands that same recording to ReplayDirector.
 */
using System.Numerics;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>
/// Beside the highway's results, once the ride is kept: its ride code (to share, or to type in the menu and ride
/// the same road again) and a button that watches the ride again.
/// </summary>
public static class ReplayResultsCard
{
    public const string ObjectName = "ReplayCard";

    /// <summary>
    /// Returns the new card, or null when the race has no live final panel to hold it.
    /// </summary>
    public static GameObject? Show(Manager race, RideRecording rec)
    {
        var final = race.Final_Panel_OBJ;
        if (final == null || !final) return null;
        // A card left by an earlier call is found by its name and destroyed, so repeated calls
        // don't stack cards.
        var old = final.transform.Find(ObjectName);
        if (old) GameObject.Destroy(old!.gameObject);
        // The 130 units of extra height match what the code block takes from y below. The 96-high
        // button thus spans −160 to −256 of 300, or −30 to −126 of 170, leaving 44 beneath it
        // either way.
        var card = UiBuild.Panel(final.transform, ObjectName, UiBuild.Right, new Vector2(-40f, 0f), new Vector2(400f, rec.Code.Length > 0 ? 300f : 170f), new Color(0.07f, 0.08f, 0.11f, 0.9f), 24f);
        card.rectTransform!.pivot = new Vector2(1f, 0.5f);
        float y = -30f;
        if (rec.Code.Length > 0)
        {
            var title = UiBuild.Label(card.transform, "RideCodeTitle", UiBuild.Top, new Vector2(0f, y), new Vector2(360f, 40f), GameTexts.Get(GameTexts.RideCodeTitle), 28f, new Color(1f, 1f, 1f, 0.7f));
            title.rectTransform!.pivot = new Vector2(0.5f, 1f);
            var code = UiBuild.Label(card.transform, "RideCode", UiBuild.Top, new Vector2(0f, y - 44f), new Vector2(380f, 56f), rec.Code, 36f, new Color(1f, 0.78f, 0.25f));
            code.bold = true;
            code.autoShrink = true;
            code.rectTransform!.pivot = new Vector2(0.5f, 1f);
            y -= 130f;
        }
        // No follow-up action is passed, so leaving the replay loads the garage, not these
        // results.
        var watch = UiBuild.Button(card.transform, "Button_WatchReplay", UiBuild.Top, new Vector2(0f, y), new Vector2(340f, 96f),
            GameTexts.Get(GameTexts.ReplayWatchResults), () => ReplayDirector.Watch(rec), new Color(0.98f, 0.37f, 0.37f, 1f), 32f);
        watch.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 1f);
        return card.gameObject;
    }
}
