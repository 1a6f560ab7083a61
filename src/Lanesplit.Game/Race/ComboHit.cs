/*
 * Turns a stream of close passes into combo series and keeps the longest one for the results
 * screen. ClosePass calls AddComboHit after paying the pass's own points; it grows or restarts the
 * counter, and Update ends the combo once its display time runs out. At the end of a ride,
 * Combo_Check_And_Save_Best fills the result texts, while Combo_Check_To_Show_BestCombo decides
 * whether they are visible and stores the record. Nothing is counted or shown while combosEnabled
 * is false.
 */
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Race;

/// <summary>
/// Counts close passes that follow each other quickly: from the second pass within two seconds the series is
/// a combo, shown with its multiplier and worth extra points. Also keeps the ride's best series for the results.
/// </summary>
public sealed class ComboHit : Behaviour
{
    public static bool combosEnabled;
    public static ComboHit? Instance;

    public float maxTimeBetweenHits = 2f;
    public int hitsUnitilCombo = 2;
    public float comboDialogDuration = 2f;
    public int hitCounter;
    public float lastHitTime;
    public bool isCombo;
    public float comboDialogResetTimer;
    public int bestCombo;
    /// <summary>Scoring close passes of this ride.</summary>
    public int closePasses;

    public Text? comboDialog;
    public GameObject? comboDialog_Parent_OBJ;
    public GameObject? comboEndScreenOBJs, comboEndScreenOBJs_race;
    public Text? comboEndScreenScoreTXT, comboEndScreenScoreTXT_race;
    public GameObject? comboEffects;

    bool _hadHit;

    public override void Awake()
    {
        Instance = this;
        combosEnabled = true;
        Hud.Show(comboDialog_Parent_OBJ, false);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>One scoring close pass.</summary>
    public void AddComboHit()
    {
        if (!combosEnabled) return;
        closePasses++;
        var manager = Manager.Instance;
        float now = Time.time;
        // The gap is measured from the previous pass, not from the start of the series, and must
        // be strictly shorter than the limit. With the defaults, passes at 10, 11.5 and 13 s count
        // 1, 2, 3; one at 15 s starts again at 1.
        if (_hadHit && now - lastHitTime < maxTimeBetweenHits)
        {
            hitCounter++;
            if (hitCounter >= hitsUnitilCombo)
            {
                isCombo = true;
                Hud.Show(comboDialog_Parent_OBJ, true);
                comboDialogResetTimer = comboDialogDuration;
                Hud.SetText(comboDialog, "<size=90%>x" + hitCounter + "</color>");
                Combo_Switch_Effects();
                manager?.ComboHitPlayEffectsound();
                manager?.BonusPointsAdd(2f, true);
            }
        }
        else
        {
            hitCounter = 1;
        }
        // A lone pass contributes 0, so bestCombo stays 0 until a series reaches the combo
        // threshold.
        bestCombo = Math.Max(bestCombo, hitCounter >= hitsUnitilCombo ? hitCounter : 0);
        _hadHit = true;
        lastHitTime = now;
        // Comes last so that the counters already include this pass.
        if (VelocityManager.gameMode == GameModes.ClosePass) manager?.Update_ClosePassText();
    }

    public override void Update()
    {
        if (!isCombo) return;
        comboDialogResetTimer -= Time.deltaTime;
        if (comboDialogResetTimer > 0f) return;
        isCombo = false;
        hitCounter = 0;
        Hud.SetText(comboDialog, "");
        Hud.Show(comboDialog_Parent_OBJ, false);
    }

    /// <summary>
    /// Writes no setting despite its name: it folds the running series into bestCombo and fills
    /// both texts, so it belongs before the end-screen objects are shown.
    /// </summary>
    public void Combo_Check_And_Save_Best()
    {
        bestCombo = Math.Max(bestCombo, hitCounter);
        Hud.SetText(comboEndScreenScoreTXT, "x" + bestCombo);
        Hud.SetText(comboEndScreenScoreTXT_race, "x" + bestCombo);
    }

    public void Combo_Check_To_Show_BestCombo()
    {
        if (!combosEnabled || bestCombo < 2)
        {
            Combo_Hide_Endscreen_Objects();
            return;
        }
        Combo_Show_Endscreen_Objects();
        Save_BestCombo_Stats();
    }

    public void Combo_Show_Endscreen_Objects()
    {
        Hud.Show(comboEndScreenOBJs, true);
        Hud.Show(comboEndScreenOBJs_race, true);
    }

    public void Combo_Hide_Endscreen_Objects()
    {
        Hud.Show(comboEndScreenOBJs, false);
        Hud.Show(comboEndScreenOBJs_race, false);
    }

    public void Save_BestCombo_Stats()
    {
        string key = VelocityManager.gameMode == GameModes.Demolition ? Keys.StatBestDemoCombo : Keys.StatBestRaceCombo;
        // The stored record only rises, with demolition kept apart from the other modes.
        if (!SettingsStore.HasKey(key) || SettingsStore.GetInt(key) < bestCombo) SettingsStore.SetInt(key, bestCombo);
    }

    public void Combo_Switch_Effects()
    {
        if (hitCounter <= 1 || !comboEffects) return;
        // Switching off first makes an already active object enable again; SetActive(true) alone
        // would change nothing.
        comboEffects!.SetActive(false);
        comboEffects.SetActive(true);
    }

    internal static void ResetStatics()
    {
        combosEnabled = false;
        Instance = null;
    }
}
