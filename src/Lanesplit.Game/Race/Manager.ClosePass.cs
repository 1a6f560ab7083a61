/*
 * Shows the close-pass count of a ride and ends the ride once the goal is met.
 * Update_ClosePassText takes each counted pass: it raises currentClosePass, compares it with
 * VelocityManager.closePassesGoal and hands over to FinishTrigger when the goal is reached. The
 * ribbons and the points pop-up are shown at once and hidden by a delayed Invoke, which is
 * cancelled and set again on a new event, so an older delay can't cut the newer display short.
 */
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Race;

// The close-pass side of the display: the goal counter of a Close Pass ride, the points pop-up beside the
// bike and the highlights of the goal and timer ribbons.
public partial class Manager
{
    public int currentClosePass;
    public GameObject? ClosePassDialog_OBJ;
    public Text? ClosePass_TXT;
    public GameObject? ClosePassYellow_OBJ, TimeTrialYellow_OBJ;
    public UiAnimator? ClosePass_Points_anim;

    static readonly Vector2 PosUL = new(-62.5f, 48.5f), PosBL = new(-73.6f, -32.2f), PosUR = new(62.5f, 48.5f), PosBR = new(73.6f, -32.2f);

    public void Set_ClosePass_Goal(bool show)
    {
        Hud.Show(ClosePassDialog_OBJ, show);
        Hud.SetText(ClosePass_TXT, "0/" + VelocityManager.closePassesGoal);
    }

    /// <summary>Counts a close pass toward the goal; the last one needed ends the ride as reached.</summary>
    public void Update_ClosePassText()
    {
        if (rideBanked || finishTrigger) return;
        currentClosePass++;
        Hud.SetText(ClosePass_TXT, currentClosePass + "/" + VelocityManager.closePassesGoal);
        VelocityManager.Instance?.Show_New_ClosePass_Added();
        // A started but unfinished tutorial holds the end back. Since the test is >=, the first
        // pass after the tutorial still ends the ride: with a goal of 3, passes 3 and 4 may fall
        // in the tutorial and pass 5 finishes.
        if (currentClosePass >= VelocityManager.closePassesGoal && !(cp_tutorial_start && !cp_tutorial_done))
        {
            // Has to come before FinishTrigger, which opens the results: they read the level's
            // success and failure flags.
            if (VelocityManager.isCareerMode) VelocityManager.Instance?.Finish_Race(true);
            // Set before FinishTrigger, whose own ??= would otherwise record "finish".
            rideEnd ??= "goal";
            FinishTrigger();
        }
        CancelInvoke(RibbonColor_ClosePass_OFF);
        Hud.Show(ClosePassYellow_OBJ, false);
        Hud.Show(ClosePassYellow_OBJ, true);
        Invoke(RibbonColor_ClosePass_OFF, 0.5f);
    }

    public void RibbonColor_ClosePass_OFF() => Hud.Show(ClosePassYellow_OBJ, false);

    public void Update_TimeTrial_RibbonColor()
    {
        CancelInvoke(RibbonColor_TimeTrial_OFF);
        Hud.Show(TimeTrialYellow_OBJ, false);
        Hud.Show(TimeTrialYellow_OBJ, true);
        Invoke(RibbonColor_TimeTrial_OFF, 0.8f);
    }

    public void RibbonColor_TimeTrial_OFF() => Hud.Show(TimeTrialYellow_OBJ, false);

    public void ClosePassPoints_UI_Pos_UL() => PointsPopUpAt(PosUL);
    public void ClosePassPoints_UI_Pos_BL() => PointsPopUpAt(PosBL);
    public void ClosePassPoints_UI_Pos_UR() => PointsPopUpAt(PosUR);
    public void ClosePassPoints_UI_Pos_BR() => PointsPopUpAt(PosBR);

    void PointsPopUpAt(Vector2 at)
    {
        var r = Hud.Rect(ClosePass_Points_GUI_txt);
        // PosUL, for example, ends up at (-250, 194).
        if (r != null) r.anchoredPosition = at * 4f;
    }

    void Show_ClosePass_Points(string text)
    {
        if (!ClosePass_Points_GUI_txt) return;
        Hud.SetText(ClosePass_Points_GUI_label, text);
        ClosePass_Points_GUI_txt!.SetActive(true);
        ClosePass_Points_anim?.Play("scale_up");
        CancelInvoke(ClosePassPoints_UI_Anim_Off);
        Invoke(ClosePassPoints_UI_Anim_Off, 0.9f);
    }

    /// <summary>End of the points pop-up's animation.</summary>
    public void ClosePassPoints_UI_Anim_Off() => Hud.Show(ClosePass_Points_GUI_txt, false);
}
