/*
 * Drives the police labels of a chase, with their sounds and flashes. The crash count and the
 * escaped label run as chains of Invoke calls, each step scheduling the next, so stopping one
 * means cancelling whichever step is pending. _chaseShown records whether the chase display is up
 * and holds back the escaped label.
 */
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

/// <summary>The police labels of the chase on the city's display. The city has no patrol detector.</summary>
public partial class mapManager
{
    public GameObject? label_busted, label_escaped, label_policetimer, label_policedetector;
    public GameObject? policeChaseAnim, policeChaseAnim_crashcount, cameraUI_shake, blue_flash, red_flash;

    bool _chaseShown;

    /// <summary>The chase display's flash (the highway manager's signal flash) is the city's screen flash.</summary>
    void Police.IPoliceScene.UI_Signal_Flash_2() => Screen_Flash();

    public void startAnim_PoliceChase() { _chaseShown = true; Hud.Show(policeChaseAnim, true); }
    public void endAnim_PoliceChase() { _chaseShown = false; Hud.Show(policeChaseAnim, false); }
    public void startAnim_PoliceDetector() { }
    public void endAnim_PoliceDetector() { }

    public void startAnim_PoliceCrashCount()
    {
        // A crash during a running count starts the timing again; without both cancels the earlier
        // chain would hide the new count early. An undisturbed count is hidden after 2 + 1.5 = 3.5
        // s.
        CancelInvoke(endAnim_PoliceCrashCount);
        CancelInvoke(Label_PoliceCrashCount_OFF);
        Hud.Show(policeChaseAnim_crashcount, true);
        CameraUIshake();
        Invoke(endAnim_PoliceCrashCount, 2f);
    }

    public void endAnim_PoliceCrashCount() => Invoke(Label_PoliceCrashCount_OFF, 1.5f);

    public void Label_PoliceCrashCount_OFF()
    {
        Hud.Show(policeChaseAnim_crashcount, false);
        Hud.Show(cameraUI_shake, false);
    }

    public void All_Police_Labels_Off()
    {
        endAnim_PoliceChase();
        // Pending steps are cancelled as well as the labels hidden, otherwise a waiting
        // Label_Escaped_On would bring its label back after the clean-up.
        CancelInvoke(endAnim_PoliceCrashCount);
        CancelInvoke(Label_PoliceCrashCount_OFF);
        CancelInvoke(Label_Escaped_On);
        CancelInvoke(Label_Escaped_Off);
        CancelInvoke(Label_Escaped_Obj_Off);
        foreach (var l in new[] { label_busted, label_escaped, policeChaseAnim_crashcount, label_policetimer, label_policedetector }) Hud.Show(l, false);
    }

    public void Label_Busted_On()
    {
        Hud.Show(label_busted, true);
        Audio_CinematicBoom();
        Screen_Flash();
    }

    public void Label_Busted_Off() => Hud.Show(label_busted, false);

    /// <summary>The escaped label a second after the chase ends, for 3.5 s.</summary>
    public void Label_Escaped()
    {
        // endAnim_PoliceChase must run first, or the call is ignored. Counted from here, the label
        // appears at 1 s, Label_Escaped_Off runs at 4.5 s and the object is hidden at 5.5 s.
        if (_chaseShown) return;
        Invoke(Label_Escaped_On, 1f);
    }

    public void Label_Escaped_On()
    {
        Hud.Show(label_escaped, true);
        Audio_CinematicBoom();
        Screen_Flash();
        Invoke(Label_Escaped_Off, 3.5f);
    }

    public void Label_Escaped_Off() => Invoke(Label_Escaped_Obj_Off, 1f);

    public void Label_Escaped_Obj_Off()
    {
        Hud.Show(label_escaped, false);
        Show_Banner_QVN();
    }

    public void Label_PoliceTimer_On() => Hud.Show(label_policetimer, true);
    public void Label_PoliceTimer_Off() => Hud.Show(label_policetimer, false);
    public void Label_PoliceDetector_On() => Hud.Show(label_policedetector, true);
    public void Label_PoliceDetector_Off() => Hud.Show(label_policedetector, false);
}
