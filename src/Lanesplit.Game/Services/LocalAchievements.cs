using System.Text;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>
/// Achievements kept on this machine: an unlocked one is a flag in the settings store ("ACH_" + id), so it
/// survives restarts and is only ever added.
/// </summary>
public static class LocalAchievements
{
    public const string Prefix = "ACH_";

    public const string Wheelie = "GP_Wheelie_Unlocked", CareerFinished = "GP_VIP_Unlocked";

    /// <summary>Every achievement of the game with its shown title, in screen order.</summary>
    public static readonly (string Id, string Title)[] All =
    {
        (Wheelie, "Wheelie boost unlocked"),
        (CareerFinished, "Career finished"),
        ("GP_Bike_2_Unlocked", "Motorbike 2"), ("GP_Bike_3_Unlocked", "Motorbike 3"), ("GP_Bike_4_Unlocked", "Motorbike 4"),
        ("GP_Bike_5_Unlocked", "Motorbike 5"), ("GP_Bike_6_Unlocked", "Motorbike 6"), ("GP_Bike_7_Unlocked", "Motorbike 7"),
        ("GP_Bike_8_Unlocked", "Motorbike 8"), ("GP_Bike_9_Unlocked", "Motorbike 9"),
    };

    /// <summary>Achievements newly unlocked in this run.</summary>
    public static int UnlockedThisRun { get; private set; }

    public static string BikeId(int bikeNumber) => "GP_Bike_" + bikeNumber + "_Unlocked";

    public static bool IsUnlocked(string id) => SettingsStore.HasKey(Prefix + id);

    /// <summary>Unlocks once; a second unlock of the same achievement changes nothing.</summary>
    public static void Unlock(string id)
    {
        // Bike 1 is owned from the start and has no achievement.
        if (string.IsNullOrEmpty(id) || id == BikeId(1) || IsUnlocked(id)) return;
        if (Array.FindIndex(All, a => a.Id == id) < 0)
        {
            Log.Warn($"achievement '{id}' is not one of the game's; nothing unlocked");
            return;
        }
        SettingsStore.SetString(Prefix + id, "ach");
        UnlockedThisRun++;
        Log.Info($"achievement unlocked: {id}");
    }

    /// <summary>Progress toward an achievement in percent; the game only reports whole ones (100).</summary>
    public static void ReportProgress(string id, double percent)
    {
        if (percent >= 100) Unlock(id);
    }

    /// <summary>
    /// The achievements screen in the player's language: unlocked ones in green, the others dimmed; a bike's
    /// achievement carries the bike's own name.
    /// </summary>
    public static string ScreenText()
    {
        var sb = new StringBuilder();
        int done = 0;
        foreach (var (id, _) in All)
        {
            bool on = IsUnlocked(id);
            if (on) done++;
            sb.Append(on ? "<color=#45C773>" : "<color=#FFFFFF66>").Append(ShownTitle(id)).AppendLine("</color>");
        }
        sb.Append(string.Format(System.Globalization.CultureInfo.InvariantCulture, Menu.GameTexts.Get(Menu.GameTexts.AchUnlocked), done, All.Length));
        return sb.ToString();
    }

    /// <summary>The title of an achievement as the player reads it.</summary>
    public static string ShownTitle(string id)
    {
        if (id == Wheelie) return Menu.GameTexts.Get(Menu.GameTexts.AchWheelie);
        if (id == CareerFinished) return Menu.GameTexts.Get(Menu.GameTexts.AchCareer);
        int number = int.TryParse(id.Replace("GP_Bike_", "").Replace("_Unlocked", ""), out int n) ? n : 0;
        string bike = Data.Bikes.IsValidIndex(number - 1) ? Menu.Localization.GetText(Data.Bikes.NameWord(number - 1)) : id;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, Menu.GameTexts.Get(Menu.GameTexts.AchBike), bike);
    }

    internal static void ResetStatics()
    {
        UnlockedThisRun = 0;
        LocalLeaderboards.ResetStatics();
        LocalGameServices.ResetStatics();
        GPautentication.ResetStatics();
        SceneServices.ProvideForRun<IAchievementsLevelFlow>(LocalGameServices.Link);
    }
}

/// <summary>
/// Leaderboards kept on this machine: one best value per board in the settings store ("LB_" + id). A submitted
/// value replaces the stored one only when it is higher, so a board always holds the player's best.
/// </summary>
public static class LocalLeaderboards
{
    public const string Prefix = "LB_";

    public const string BestScore = "best_score", BestDistance = "best_distance", BestXPLevel = "best_xp_level",
        TotalScore = "total_score", BestCareerLevel = "best_career_level", WorstDriver = "worst_driver";

    public static readonly (string Id, string Title)[] All =
    {
        (BestScore, "Best score"), (BestDistance, "Best distance (1/100 km)"), (BestXPLevel, "Best experience level"),
        (TotalScore, "Total score"), (BestCareerLevel, "Best career level"), (WorstDriver, "Worst driver (crashes)"),
    };

    /// <summary>Scores submitted in this run.</summary>
    public static int SubmittedThisRun { get; private set; }

    public static bool Has(string id) => SettingsStore.HasKey(Prefix + id);
    public static int Best(string id) => SettingsStore.GetInt(Prefix + id);

    public static void Submit(string id, int score)
    {
        SubmittedThisRun++;
        if (Has(id) && Best(id) >= score) return;
        SettingsStore.SetInt(Prefix + id, score);
        Log.Info($"leaderboard {id}: new best {score}");
    }

    /// <summary>
    /// The records screen in the player's language: distances in km (or miles with the imperial setting) with
    /// two decimals, the others as whole numbers; a board with no record yet shows "-".
    /// </summary>
    public static string ScreenText()
    {
        var sb = new StringBuilder();
        foreach (var (id, _) in All)
            sb.Append(Menu.GameTexts.Get(TitleKey(id))).Append(": ").AppendLine(Has(id) ? Shown(id, Best(id)) : "-");
        return sb.ToString().TrimEnd();
    }

    static string TitleKey(string id) => id switch
    {
        BestScore => Menu.GameTexts.BoardBestScore,
        BestDistance => Menu.GameTexts.BoardBestDistance,
        BestXPLevel => Menu.GameTexts.BoardBestXPLevel,
        TotalScore => Menu.GameTexts.BoardTotalScore,
        BestCareerLevel => Menu.GameTexts.BoardBestCareerLevel,
        _ => Menu.GameTexts.BoardWorstDriver,
    };

    /// <summary>A board's value as shown; the distance board keeps hundredths of a kilometre.</summary>
    public static string Shown(string id, int value)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (id != BestDistance) return value.ToString("N0", c).Replace(",", " ");
        bool mph = SettingsStore.HasKey(Keys.Mph);
        double km = value / 100.0;
        return (mph ? km * 0.621371 : km).ToString("0.00", c) + (mph ? " MI" : " KM");
    }

    internal static void ResetStatics() => SubmittedThisRun = 0;
}

/// <summary>
/// The game-services platform as this machine has it: the local player profile is always there, so signing in
/// always succeeds; signing out holds submissions back until the next sign-in.
/// </summary>
public static class LocalGameServices
{
    public static bool IsSignedIn { get; private set; } = true;

    /// <summary>Which screen was opened last ("achievements", "leaderboards") and how often screens were opened.</summary>
    public static string? LastScreen { get; private set; }
    public static int ScreensOpened { get; private set; }

    public static void SignIn(Action<bool> done) { IsSignedIn = true; done(true); }
    public static void SignOut() => IsSignedIn = false;

    public static void ShowScreen(string which, string text)
    {
        LastScreen = which;
        ScreensOpened++;
        Log.Info($"{which}:\n{text}");
    }

    /// <summary>Scores a float value: an infinite or undefined one as the lowest whole number, others truncated.</summary>
    public static int ToScore(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Truncate(v), int.MinValue, int.MaxValue) : int.MinValue;

    sealed class LevelFlowLink : IAchievementsLevelFlow
    {
        public void Report_Career_Finished()
        {
            if (IsSignedIn) LocalAchievements.ReportProgress(LocalAchievements.CareerFinished, 100);
        }
    }

    /// <summary>The level flow reports the finished career here, whichever scene is running.</summary>
    public static readonly IAchievementsLevelFlow Link = new LevelFlowLink();

    internal static void ResetStatics()
    {
        IsSignedIn = true;
        LastScreen = null;
        ScreensOpened = 0;
    }
}

/// <summary>
/// The menu's achievements and leaderboards component: signs the player in, remembers the sign-in, submits the
/// stored records and opens the two screens from the menu's buttons.
/// </summary>
public class GPautentication : Behaviour
{
    public static GPautentication? Instance;

    public int currentLevelGP;
    public bool mWaitingForAuth;
    public float scoreUpdate, distanceUpdate, xpLvlUpdate;
    public int globalScoreUpdate, careerLvlUpdate, worstDriverUpdate;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        currentLevelGP = SceneManager.GetActiveScene().buildIndex;
        if (currentLevelGP != 0) return;
        if (SettingsStore.HasKey(Keys.GsrvOK) && !mWaitingForAuth && !LocalGameServices.IsSignedIn)
        {
            mWaitingForAuth = true;
            LocalGameServices.SignIn(_ => mWaitingForAuth = false);
        }
    }

    public void LeaderboardsButton() => Button(LeaderboardsUpdate, ShowLeaderboards);
    public void AchievementsButton() => Button(AchievementsUpdate, ShowAchievements);

    void Button(Action submit, Action show)
    {
        if (SettingsStore.HasKey(Keys.GsrvOK))
        {
            submit();
            show();
            return;
        }
        if (mWaitingForAuth || LocalGameServices.IsSignedIn && SettingsStore.HasKey(Keys.GsrvOK)) return;
        mWaitingForAuth = true;
        LocalGameServices.SignIn(ok =>
        {
            mWaitingForAuth = false;
            if (!ok) return;
            SettingsStore.SetString(Keys.GsrvOK, "Authenticated");
            LeaderboardsUpdate();
            AchievementsUpdate();
            show();
        });
    }

    public void LeaderboardsUpdate()
    {
        UpdateLeaderboardsEndLevel();
        UpdateLeaderboardsEndLevel_distance();
        UpdateLeaderboardsBestXPLevel();
        UpdateLeaderboardsGlobalScore();
        UpdateLeaderboardsBestCareerLevel();
        UpdateLeaderboardsWorstDrive();
    }

    public void AchievementsUpdate()
    {
        if (!LocalGameServices.IsSignedIn) return;
        if (SettingsStore.HasKey(Keys.UnlockedWheelie)) LocalAchievements.ReportProgress(LocalAchievements.Wheelie, 100);
        if (SettingsStore.HasKey(Keys.Finished50)) LocalAchievements.ReportProgress(LocalAchievements.CareerFinished, 100);
        for (int n = 1; n <= 8; n++)
            if (SettingsStore.HasKey(Keys.UnlockedMotoPrefix + n)) LocalAchievements.ReportProgress(LocalAchievements.BikeId(n + 1), 100);
    }

    static bool Ready => LocalGameServices.IsSignedIn;

    public void UpdateLeaderboardsEndLevel()
    {
        if (!Ready) return;
        scoreUpdate = SettingsStore.GetFloat(Keys.BestScore);
        LocalLeaderboards.Submit(LocalLeaderboards.BestScore, LocalGameServices.ToScore(scoreUpdate));
    }

    public void UpdateLeaderboardsEndLevel_distance()
    {
        if (!Ready) return;
        distanceUpdate = SettingsStore.GetFloat(Keys.BestDistance);
        LocalLeaderboards.Submit(LocalLeaderboards.BestDistance, LocalGameServices.ToScore(distanceUpdate * 100f));
    }

    public void UpdateLeaderboardsBestXPLevel()
    {
        if (!Ready) return;
        xpLvlUpdate = SettingsStore.GetFloat(Keys.BestXPLevel);
        LocalLeaderboards.Submit(LocalLeaderboards.BestXPLevel, LocalGameServices.ToScore(xpLvlUpdate));
    }

    public void UpdateLeaderboardsGlobalScore()
    {
        if (!Ready || !SettingsStore.HasKey(Keys.ScorePoints)) return;
        globalScoreUpdate = SettingsStore.GetInt(Keys.ScorePoints);
        LocalLeaderboards.Submit(LocalLeaderboards.TotalScore, globalScoreUpdate);
    }

    public void UpdateLeaderboardsBestCareerLevel()
    {
        if (!Ready) return;
        careerLvlUpdate = SettingsStore.GetInt(Keys.UnlockedCareerLevel);
        LocalLeaderboards.Submit(LocalLeaderboards.BestCareerLevel, careerLvlUpdate);
    }

    public void UpdateLeaderboardsWorstDrive()
    {
        if (!Ready) return;
        worstDriverUpdate = SettingsStore.GetInt(Keys.GlobalCrashNumber);
        LocalLeaderboards.Submit(LocalLeaderboards.WorstDriver, worstDriverUpdate);
    }

    static void Achieve(string id) { if (Ready) LocalAchievements.ReportProgress(id, 100); }

    public void GP_Wheelie_Unlocked() => Achieve(LocalAchievements.Wheelie);
    public void GP_VIP_Unlocked() => Achieve(LocalAchievements.CareerFinished);
    /// <summary>Bike 1 is owned from the start and has no achievement.</summary>
    public void GP_Bike_1_Unlocked() { }
    public void GP_Bike_2_Unlocked() => Achieve(LocalAchievements.BikeId(2));
    public void GP_Bike_3_Unlocked() => Achieve(LocalAchievements.BikeId(3));
    public void GP_Bike_4_Unlocked() => Achieve(LocalAchievements.BikeId(4));
    public void GP_Bike_5_Unlocked() => Achieve(LocalAchievements.BikeId(5));
    public void GP_Bike_6_Unlocked() => Achieve(LocalAchievements.BikeId(6));
    public void GP_Bike_7_Unlocked() => Achieve(LocalAchievements.BikeId(7));
    public void GP_Bike_8_Unlocked() => Achieve(LocalAchievements.BikeId(8));
    public void GP_Bike_9_Unlocked() => Achieve(LocalAchievements.BikeId(9));

    public void ShowLeaderboards() => ShowScreen("leaderboards", Menu.GameTexts.Get(Menu.GameTexts.ScreenLeaderboards), LocalLeaderboards.ScreenText());
    public void ShowAchievements() => ShowScreen("achievements", Menu.GameTexts.Get(Menu.GameTexts.ScreenAchievements), LocalAchievements.ScreenText());

    /// <summary>The records screen over the menu: a title, the list and a close button.</summary>
    public GameObject? screen;
    Text? _screenTitle, _screenBody;

    void ShowScreen(string which, string title, string body)
    {
        LocalGameServices.ShowScreen(which, body);
        if (ReferenceEquals(this, _detached)) return;   // submitting from a ride: there is no menu to draw on
        if (!screen) BuildScreen();
        Hud.SetText(_screenTitle, title);
        Hud.SetText(_screenBody, body);
        screen!.SetActive(true);
    }

    public void Exit_GameServices_Screen() { if (screen.Alive()) screen.SetActive(false); }

    void BuildScreen()
    {
        var canvas = UiBuild.Canvas("GameServicesCanvas", sortingOrder: 25);
        canvas.transform.SetParent(transform, false);
        var shade = UiBuild.Fill(canvas.transform, "Panel_GameServices");
        shade.gameObject.AddComponent<Image>(i => i.color = new Color(0.04f, 0.05f, 0.08f, 0.9f));
        var card = UiBuild.Panel(shade.transform, "GameServicesCard", UiBuild.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(900f, 760f),
            new Color(0.13f, 0.14f, 0.19f, 0.97f), 18f).transform;
        _screenTitle = UiBuild.Label(card, "GameServicesTitle", UiBuild.Top, new System.Numerics.Vector2(0f, -30f), new System.Numerics.Vector2(820f, 80f), "", 52f,
            new Color(1f, 0.78f, 0.25f, 1f));
        _screenBody = UiBuild.Label(card, "GameServicesList", UiBuild.Center, new System.Numerics.Vector2(0f, 10f), new System.Numerics.Vector2(800f, 520f), "", 34f,
            null, TextAlignment.MiddleLeft);
        UiBuild.Button(card, "Button_GameServicesClose", UiBuild.Bottom, new System.Numerics.Vector2(0f, 30f), new System.Numerics.Vector2(320f, 90f), "OK",
            Exit_GameServices_Screen, new Color(0.27f, 0.78f, 0.45f, 1f), 40f);
        screen = shade.gameObject;
    }

    static GPautentication? _detached;

    /// <summary>
    /// The results panel hands over the ride's records here. In the menu the menu's component submits; during a
    /// ride a detached one does, since the boards are kept on this machine either way.
    /// </summary>
    public static void Ride_Records_Stored() => (Instance ? Instance! : _detached ??= new GPautentication()).LeaderboardsUpdate();

    internal static void ResetStatics()
    {
        Instance = null;
        _detached = null;
    }

    public void SignOut()
    {
        LocalGameServices.SignOut();
        SettingsStore.DeleteKey(Keys.GsrvOK);
    }
}
