using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>
/// Experience bookkeeping: the level table, the player's total score as known in memory and the stored money
/// and score. The level bar that animates on the results panel and in the menu builds on these fields.
/// </summary>
public partial class XPManager : Behaviour
{
    /// <summary>Score points needed for each level: entry i is 100 × i × (i + 1).</summary>
    public static int[] Levels = [];
    public static bool levelsInitiated;
    /// <summary>Total score points as known in memory.</summary>
    public static int currentScore;
    /// <summary>Total score points when the scene started (where the level-bar animation begins).</summary>
    public static int lastScore;
    public static int currentXPlevel;
    /// <summary>The highest level already celebrated in this run.</summary>
    public static int lastXPlevel;
    public static XPManager? Instance;

    public int maxLevel = 50;
    public int currentMoney;
    /// <summary>The level bar is animating; <see cref="tempscore"/> is the score it shows meanwhile.</summary>
    public bool doAnimation;
    public int tempscore;
    /// <summary>The menu's money label.</summary>
    public Text? Current_Money_TXT_Menu;

    public override void Awake()
    {
        Instance = this;
        if (!SettingsStore.HasKey(Keys.ScorePoints)) SettingsStore.SetInt(Keys.ScorePoints, 0);
        if (!SettingsStore.HasKey(Keys.Money)) SettingsStore.SetInt(Keys.Money, 0);
    }

    public override void Start()
    {
        EnsureLevels();
        currentScore = Get_Current_Score();
        currentMoney = Get_Current_Money();
        lastScore = currentScore;
        currentXPlevel = Get_Current_Level(currentScore);
        if (SceneManager.GetActiveScene().buildIndex != SceneIndex.Menu)
        {
            lastXPlevel = currentXPlevel;
            tempscore = currentScore;
        }
        XPBarSceneStart();
    }

    /// <summary>Drawing of the level bar at scene start, filled in by the bar's own file.</summary>
    partial void XPBarSceneStart();

    /// <summary>Builds the table once per run, or again when a scene asks for more levels than it holds.</summary>
    void EnsureLevels()
    {
        int top = Math.Max(0, maxLevel);
        if (levelsInitiated && Levels.Length >= top + 1) return;
        Levels = BuildLevels(top);
        levelsInitiated = true;
    }

    public static int[] BuildLevels(int maxLevel)
    {
        var t = new int[maxLevel + 1];
        for (int i = 0; i <= maxLevel; i++) t[i] = 100 * i * (i + 1);
        return t;
    }

    /// <summary>The stored money balance.</summary>
    public static int Get_Current_Money() => SettingsStore.GetInt(Keys.Money);

    /// <summary>The stored total score points.</summary>
    public static int Get_Current_Score() => SettingsStore.GetInt(Keys.ScorePoints);

    /// <summary>Re-reads the stored money (after a purchase) and shows it on the menu's money label.</summary>
    public void Refresh_Current_Money()
    {
        currentMoney = Get_Current_Money();
        if (Current_Money_TXT_Menu.Alive()) Current_Money_TXT_Menu.text = Data.MoneyFormat.Dollars(currentMoney);
    }

    /// <summary>The experience level a score reaches: the top level from the last entry on.</summary>
    public int Get_Current_Level(int score)
    {
        EnsureLevels();
        if (score >= Levels[maxLevel]) return maxLevel;
        int level = 0;
        for (int i = 0; i <= maxLevel; i++)
        {
            if (Levels[i] <= score) level = i;
            else break;
        }
        return level;
    }

    /// <summary>Points between the current level's threshold and the next (0 at the top level).</summary>
    public int Calculate_Current_Level_Range()
    {
        int s = doAnimation ? tempscore : currentScore;
        int level = Get_Current_Level(s);
        if (level >= maxLevel) return 0;
        return Levels[level + 1] - Levels[level];
    }

    /// <summary>The level of <see cref="currentScore"/>, for the best-level leaderboard.</summary>
    public int Current_Level_for_GSRV() => Get_Current_Level(currentScore);

    /// <summary>Program-start values of the statics (tests).</summary>
    internal static void ResetStatics()
    {
        Levels = [];
        levelsInitiated = false;
        currentScore = lastScore = currentXPlevel = lastXPlevel = 0;
        Instance = null;
    }
}
