/*
 * Turns the active scene and the stored progress into event names sent through cloud_init.Loganal.
 * Reporting_Analytics picks the events by scene and ride type, and takes its money and bike
 * figures from MoneyBracket and OwnedBikes. It reads the current ride's static mode and level, so
 * these must be set first.
 */
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

// The events a ride reports when it starts.
public partial class VelocityManager
{
    /// <summary>
    /// Must stay ascending, since MoneyBracket stops at the first larger entry, and in whole
    /// thousands, since it divides by 1000.
    /// </summary>
    static readonly int[] MoneyBrackets = [0, 1000, 2000, 5000, 10000, 15000, 20000, 30000, 40000, 50000, 100000, 200000, 500000];

    public void Reporting_Analytics()
    {
        // Stored bikes count from 0, reported ones from 1.
        int b = SettingsStore.GetInt(Keys.SelectedBike) + 1;
        int index = SceneManager.GetActiveScene().buildIndex;
        if (index == SceneIndex.Desert)
        {
            // Only the key's presence counts; a stored 0 still enables the event.
            if (SettingsStore.HasKey(Keys.RconfLogBasicEvents)) cloud_init.Loganal("playing_with_moto_" + Num(b));
            if (isCareerMode)
            {
                int level = currentLevelID;
                cloud_init.Loganal("career_lvl_" + Num(level) + "_start");
                // Levels 5, 10, 20, 30 and so on; 0 would otherwise pass the modulo test.
                if (level > 0 && (level % 10 == 0 || level == 5))
                {
                    cloud_init.Loganal("moto_for_career_" + Num(level) + "_is_" + Num(b));
                    cloud_init.Loganal("cash_for_career_" + Num(level) + "_is_over" + MoneyBracket(XPManager.Get_Current_Money()));
                    cloud_init.Loganal("motos_unlocked_for_career_" + Num(level) + "_is_" + Num(OwnedBikes()));
                }
            }
            else
            {
                cloud_init.Loganal("gamemode_" + Num(gameMode) + "_start");
            }
        }
        else if (index != SceneIndex.Menu)
        {
            cloud_init.Loganal("gamemode_city");
            cloud_init.Loganal("playing_with_bike_city_" + Num(b));
        }
    }

    /// <summary>The start of the money bracket holding the balance, in thousands: "0k", "1k", … "500k".</summary>
    public static string MoneyBracket(int money)
    {
        int start = 0;
        foreach (var t in MoneyBrackets)
        {
            // 7500 passes 5000 and stops at 10000, giving "5k"; a negative balance gives "0k".
            if (money >= t) start = t;
            else break;
        }
        return Num(start / 1000) + "k";
    }

    /// <summary>1 for the free bike plus every bought one.</summary>
    public static int OwnedBikes()
    {
        int count = 1;
        // Bike 0 is the free one already counted, so the result runs from 1 to 9.
        for (int i = 1; i <= 8; i++)
            if (SettingsStore.HasKey(Keys.UnlockedMoto(i))) count++;
        return count;
    }
}
