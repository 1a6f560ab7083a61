/*
 * Prepares the scene, counts the scripted cars and then hands over to the real ride.
 * Before_CP_Tutorial holds back police, timer and traffic, and Start_CP_Tutorial protects the bike
 * and activates car 0. Each call of SpawnNext_CP_Car_Tutorial moves spawnedCar_number on by one,
 * until End_CP_Tutorial undoes the preparations. The stored keys keep later rides from starting it
 * here again. The good, try-again and done labels each slide in, wait, slide out and hide through
 * chained Invoke calls.
 */
using Lanesplit.Game.Core;
using Lanesplit.Game.Services;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.Race;

// The close-pass tutorial: on the first Close Pass ride five scripted cars come one after another, each to be
// passed closely; then the bike goes back to the start and the timed ride begins.
public partial class Manager : IRaceManagerWorld
{
    public moveObjectCPTutorial?[] cp_tutorial_car = new moveObjectCPTutorial?[5];
    /// <summary>
    /// Index of the car activated last, from 0 to 4, not a count of cars.
    /// </summary>
    public int spawnedCar_number;
    /// <summary>Makes the tutorial cars when a ride first needs them.</summary>
    public Func<moveObjectCPTutorial?[]>? makeTutorialCars;
    /// <summary>
    /// True only between Start_CP_Tutorial and End_CP_Tutorial; the bike reads it through
    /// IRaceManagerRide.
    /// </summary>
    public bool cp_tutorial_start;
    public bool cp_tutorial_done { get; set; }
    public GameObject? ImageFadeTutorialEnd;
    /// <summary>How-to line shown while the tutorial runs.</summary>
    public GameObject? cp_tutorial_hint;
    public GameObject? label_cp_tut_good, label_cp_tut_tryagain, label_cp_tut_done;
    public UiAnimator? label_cp_tut_good_anim, label_cp_tut_tryagain_anim, label_cp_tut_done_anim;

    /// <summary>
    /// A first Close Pass ride starts with the tutorial. The mode's first-run dialog starts it when it is
    /// dismissed; a scene without that dialog starts it here, on the first frame, and marks the dialog as seen.
    /// </summary>
    void TutorialSceneStart()
    {
        if (VelocityManager.gameMode != GameModes.ClosePass) return;
        // Either key is enough to skip the tutorial: the first is written as it starts, the second
        // when it ends.
        if (SettingsStore.HasKey(Keys.ClosePassDialogOK) || SettingsStore.HasKey(Keys.CPTutorialDone)) return;
        if (Resolve<IFirstRunDialogLevelFlow>() != null) return;
        Invoke(Tutorial_Without_Dialog, 0.05f);
    }

    public void Tutorial_Without_Dialog()
    {
        SettingsStore.SetString(Keys.ClosePassDialogOK, Keys.DialogOKToken);
        Before_CP_Tutorial();
        Start_CP_Tutorial();
    }

    /// <summary>What the dialog does before the tutorial: police off, timer hidden, traffic out of the way.</summary>
    public void Before_CP_Tutorial()
    {
        // What is switched off here is switched back in End_CP_Tutorial, so a change to one needs
        // the matching change in the other.
        Resolve<IRacePolice>()?.Disable_Police_for_Tutorial();
        var level = VelocityManager.Instance;
        if (level)
        {
            level!.TimerPause();
            Hud.Show(level.TimeLeft_OBJ, false);
        }
        SetPooledTraffic(false);
    }

    static void SetPooledTraffic(bool on)
    {
        // The parent object hides the cars already pooled, and the enabled flag stops or resumes
        // the spawner itself; both have to change together.
        var spawner = CarSpawner.Instance;
        if (spawner == null) return;
        if (spawner.poolingCarsParent.Alive()) spawner.poolingCarsParent.SetActive(on);
        spawner.enabled = on;
    }

    public void Start_CP_Tutorial()
    {
        // The protection has no time limit and lasts until End_CP_Tutorial takes it off.
        Resolve<IRaceBike>()?.Enable_CrashProtection_NoAutoOff();
        spawnedCar_number = 0;
        // The cars are made only when no slot holds a live one, so cars already placed in the
        // scene are kept.
        if (makeTutorialCars != null && cp_tutorial_car.All(c => !c)) cp_tutorial_car = makeTutorialCars();
        ActivateTutorialCar(0);
        cp_tutorial_start = true;
        Hud.Show(cp_tutorial_hint, true);
        cloud_init.Loganal("tutorial_cp_start");
    }

    void ActivateTutorialCar(int i)
    {
        // An index past the end or an empty slot activates nothing, while the counter still moves
        // on.
        var car = i < cp_tutorial_car.Length ? cp_tutorial_car[i] : null;
        if (car.Alive()) car.gameObject.SetActive(true);
    }

    public void SpawnNext_CP_Car_Tutorial()
    {
        // Start activates car 0 and the next four calls activate cars 1 to 4. The fifth call finds
        // 4 here and ends the tutorial.
        if (spawnedCar_number > 3)
        {
            End_CP_Tutorial();
            return;
        }
        spawnedCar_number++;
        ActivateTutorialCar(spawnedCar_number);
        cloud_init.Loganal("tutorial_cp_car_" + spawnedCar_number);
    }

    public void End_CP_Tutorial()
    {
        // A second call must do nothing, or it would send the bike back to the start and clear the
        // distance in mid-ride.
        if (cp_tutorial_done) return;
        cp_tutorial_done = true;
        cp_tutorial_start = false;
        Hud.Show(cp_tutorial_hint, false);
        Invoke(Label_CP_Tutorial_Done, 1f);
        // In Close Pass this only shows the game display; the clock is started by the countdown
        // call below.
        RideStart();
        SettingsStore.SetString(Keys.CPTutorialDone, Keys.CPTutorialDoneToken);
        VelocityManager.Instance?.Set_CountdownTimer_Active(true);
        var bike = Resolve<IRaceBike>();
        bike?.Disable_CrashProtection();
        Hud.Show(ImageFadeTutorialEnd, true);
        Invoke(Tutorial_Fade_Off, 1f);
        bike?.Force_Moto_Stop();
        bike?.Start_Moto_From_Start();
        // Update has been adding distance during the tutorial, so it is cleared for the ride that
        // begins now.
        distance = 0f;
        SetPooledTraffic(true);
        Resolve<IRacePolice>()?.Enable_Police_after_Tutorial();
        cloud_init.Loganal("tutorial_cp_done");
    }

    public void Tutorial_Fade_Off() => Hud.Show(ImageFadeTutorialEnd, false);

    // ---- labels ----

    public void Label_CP_Tutorial_Good()
    {
        // Timers left from an earlier showing are dropped first, or they would slide out or hide
        // the label just shown again. The label slides out after 1.5 seconds and is hidden after
        // 3.
        CancelInvoke(endAnim_Label_CP_Tutorial_Good);
        CancelInvoke(Label_CP_Tutorial_Good_Off);
        startAnim_Label_CP_Tutorial_Good();
        Invoke(endAnim_Label_CP_Tutorial_Good, 1.5f);
    }

    public void startAnim_Label_CP_Tutorial_Good() { Hud.Show(label_cp_tut_good, true); label_cp_tut_good_anim?.Play("left"); }
    public void endAnim_Label_CP_Tutorial_Good() { label_cp_tut_good_anim?.Play("right"); Invoke(Label_CP_Tutorial_Good_Off, 1.5f); }
    public void Label_CP_Tutorial_Good_Off() => Hud.Show(label_cp_tut_good, false);

    public void Label_CP_Tutorial_TryAgain()
    {
        CancelInvoke(endAnim_Label_CP_Tutorial_TryAgain);
        CancelInvoke(Label_CP_Tutorial_TryAgain_Off);
        startAnim_Label_CP_Tutorial_TryAgain();
        Invoke(endAnim_Label_CP_Tutorial_TryAgain, 1.5f);
    }

    public void startAnim_Label_CP_Tutorial_TryAgain() { Hud.Show(label_cp_tut_tryagain, true); label_cp_tut_tryagain_anim?.Play("left"); }
    public void endAnim_Label_CP_Tutorial_TryAgain() { label_cp_tut_tryagain_anim?.Play("right"); Invoke(Label_CP_Tutorial_TryAgain_Off, 1.5f); }
    public void Label_CP_Tutorial_TryAgain_Off() => Hud.Show(label_cp_tut_tryagain, false);

    /// <summary>
    /// Comes one second after the tutorial ends and stays longer than the other two labels: out
    /// after 2.5 seconds, hidden after 4.
    /// </summary>
    public void Label_CP_Tutorial_Done()
    {
        Audio_UI_07_Beep();
        CancelInvoke(endAnim_Label_CP_Tutorial_Done);
        CancelInvoke(Label_CP_Tutorial_Done_Off);
        startAnim_Label_CP_Tutorial_Done();
        Invoke(endAnim_Label_CP_Tutorial_Done, 2.5f);
    }

    public void startAnim_Label_CP_Tutorial_Done() { Hud.Show(label_cp_tut_done, true); label_cp_tut_done_anim?.Play("left"); }
    public void endAnim_Label_CP_Tutorial_Done() { label_cp_tut_done_anim?.Play("right"); Invoke(Label_CP_Tutorial_Done_Off, 1.5f); }
    public void Label_CP_Tutorial_Done_Off() => Hud.Show(label_cp_tut_done, false);
}
