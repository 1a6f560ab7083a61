using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Police;

/// <summary>
/// The police on the highway's display: the patrol detector that lights three stars as a patrol comes near,
/// the chase panel with its timer, ram counter and escape indicator, and the busted and escaped labels.
/// The race manager's police operations; one per race scene.
/// </summary>
public sealed class PoliceDisplay : Behaviour
{
    public static PoliceDisplay? Instance;

    // ---- detector ----
    public Image[] PoliceDetector_Stars = Array.Empty<Image>();
    public Color whiteStar = new(1f, 1f, 1f, 0.5f);
    public Color blueStar = new(0.19f, 0f, 1f, 0.87f);
    public bool detectingPolice;
    public bool showPoliceDetectorOnce;
    public bool doOnceStar1, doOnceStar2, doOnceStar3;
    /// <summary>A fifth of the patrol's deployment distance: the detector's step.</summary>
    public float distanceToPolicePart = 60f;
    public float distanceToPolice;
    /// <summary>Set when the detector is restored after a respawn: stars already lit come back without beeps.</summary>
    public bool skipDetectorAudioReset;

    // ---- labels ----
    public GameObject? label_busted, label_escaped, label_policetimer, label_policedetector;
    public UiAnimator? policeChaseAnim, policeDetectorAnim, policeChaseAnim_crashcount;
    public GameObject? cameraUI_shake;
    public AudioSource? aSp_detector;
    public AudioClip? police_detector;

    static IPoliceScene? Race => Resolve<IPoliceScene>();

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        var level = VelocityManager.Instance;
        if (level) distanceToPolicePart = level!.deployPoliceDistance / 5f;
    }

    // The race manager's frame loop runs the detector while it is active; this display does it itself, so the
    // detector works whichever manager the scene has. The step is safe to run twice in a frame.
    public override void Update()
    {
        if (detectingPolice) Check_and_Update_Police_Detector();
    }

    // ================= detector =================

    public void Prepare_PoliceDetector()
    {
        foreach (var s in PoliceDetector_Stars) if (s) s.color = whiteStar;
        if (skipDetectorAudioReset)
        {
            if (doOnceStar1) Star(0);
            if (doOnceStar2) Star(1);
            if (doOnceStar3) Star(2);
        }
        else doOnceStar1 = doOnceStar2 = doOnceStar3 = false;
        // The detector label comes back too when the patrol is in range again (it may have been hidden).
        showPoliceDetectorOnce = false;
        detectingPolice = true;
        var level = VelocityManager.Instance;
        distanceToPolicePart = (level ? level!.deployPoliceDistance : 300f) / 5f;
    }

    /// <summary>One step of the detector: the stars light up as the patrol comes near, and it ends once passed.</summary>
    public void Check_and_Update_Police_Detector()
    {
        var level = VelocityManager.Instance;
        if (!level) return;
        float d = level!.Calculate_Distance_to_Police();
        distanceToPolice = d;
        if (d < -6f)
        {
            detectingPolice = false;
            endAnim_PoliceDetector();
            return;
        }
        float part = distanceToPolicePart;
        if (d <= 4f * part && !showPoliceDetectorOnce)
        {
            showPoliceDetectorOnce = true;
            Label_PoliceDetector_On();
            policeDetectorAnim?.Play("background_anim_start_detector");
        }
        if (d <= 3f * part && !doOnceStar1)
        {
            doOnceStar1 = true;
            Star(0);
            Audio_Police_Detector_Beep();
        }
        if (d <= 2f * part && !doOnceStar2)
        {
            doOnceStar2 = true;
            Star(1);
            Audio_Police_Detector_Beep();
        }
        if (d <= part && !doOnceStar3)
        {
            doOnceStar3 = true;
            Star(2);
            Audio_Police_Detector_Beep();
        }
    }

    void Star(int i)
    {
        if (i < PoliceDetector_Stars.Length && PoliceDetector_Stars[i]) PoliceDetector_Stars[i].color = blueStar;
    }

    public void startAnim_PoliceDetector() => policeDetectorAnim?.Play("background_anim_start_detector");

    public void endAnim_PoliceDetector()
    {
        policeDetectorAnim?.Play("background_anim_end_detector");
        CancelInvoke(Stop_PoliceDetector);
        Invoke(Stop_PoliceDetector, 1f);
    }

    public void Stop_PoliceDetector()
    {
        CancelInvoke(Stop_PoliceDetector);
        detectingPolice = showPoliceDetectorOnce = false;
        Label_PoliceDetector_Off();
    }

    /// <summary>After a continue or respawn: a patrol still ahead gets its detector back, without new beeps.</summary>
    public void Check_to_Restore_PoliceDetector()
    {
        var level = VelocityManager.Instance;
        if (!level) return;
        if (level!.fixedPoliceEnabled || level.policeActive)
        {
            skipDetectorAudioReset = true;
            Prepare_PoliceDetector();
        }
    }

    public void Audio_Police_Detector_Beep()
    {
        if (aSp_detector && police_detector != null) aSp_detector!.PlayOneShot(police_detector);
    }

    // ================= labels =================

    public void All_Police_Labels_Off()
    {
        endAnim_PoliceChase();
        policeDetectorAnim?.Play("background_anim_end_detector");
        endAnim_PoliceCrashCount();
        Hud.Show(label_busted, false);
        Hud.Show(label_escaped, false);
        Label_PoliceCrashCount_OFF();
        Hud.Show(label_policetimer, false);
        Hud.Show(label_policedetector, false);
        CancelInvoke(endAnim_PoliceCrashCount);
        CancelInvoke(Label_PoliceCrashCount_OFF);
        CancelInvoke(Label_Escaped_On);
        CancelInvoke(Label_Escaped_Off);
        CancelInvoke(Label_Escaped_Obj_Off);
    }

    public void Label_Busted_On()
    {
        Hud.Show(label_busted, true);
        Play(label_busted, "scale_up");
        Race?.Audio_CinematicBoom();
        Race?.UI_Signal_Flash_2();
    }

    public void Label_Busted_Off() => Play(label_busted, "scale_down");

    /// <summary>The escaped label, a second after the chase ended, for a few seconds.</summary>
    public void Label_Escaped()
    {
        var chase = policeChaseManager.Instance;
        if (chase.Alive() && chase.startChase) return;
        CancelInvoke(Label_Escaped_On);
        Invoke(Label_Escaped_On, 1f);
    }

    public void Label_Escaped_On()
    {
        CancelInvoke(Label_Escaped_Off);
        CancelInvoke(Label_Escaped_Obj_Off);
        Hud.Show(label_escaped, true);
        Play(label_escaped, "scale_up");
        Race?.Audio_CinematicBoom();
        Race?.UI_Signal_Flash_2();
        Invoke(Label_Escaped_Off, 3.5f);
    }

    public void Label_Escaped_Off()
    {
        Play(label_escaped, "scale_down");
        Invoke(Label_Escaped_Obj_Off, 1f);
    }

    public void Label_Escaped_Obj_Off() => Hud.Show(label_escaped, false);

    public void Label_PoliceTimer_On() => Hud.Show(label_policetimer, true);
    public void Label_PoliceTimer_Off() => Hud.Show(label_policetimer, false);
    public void Label_PoliceDetector_On() => Hud.Show(label_policedetector, true);
    public void Label_PoliceDetector_Off() => Hud.Show(label_policedetector, false);

    public void Label_PoliceCrashCount_OFF()
    {
        if (policeChaseAnim_crashcount) Hud.Show(policeChaseAnim_crashcount!.gameObject, false);
        Hud.Show(cameraUI_shake, false);
    }

    public void startAnim_PoliceChase() => policeChaseAnim?.Play("start");
    public void endAnim_PoliceChase() => policeChaseAnim?.Play("end");

    public void startAnim_PoliceCrashCount()
    {
        CancelInvoke(endAnim_PoliceCrashCount);
        CancelInvoke(Label_PoliceCrashCount_OFF);
        if (policeChaseAnim_crashcount)
        {
            Hud.Show(policeChaseAnim_crashcount!.gameObject, true);
            policeChaseAnim_crashcount.Play("left");
        }
        if (cameraUI_shake.Alive()) cameraUI_shake.SetActive(true);
        else Race?.CameraUIshake();
        Invoke(endAnim_PoliceCrashCount, 2f);
    }

    public void endAnim_PoliceCrashCount()
    {
        if (policeChaseAnim_crashcount.Alive() && policeChaseAnim_crashcount.gameObject.activeInHierarchy)
        {
            policeChaseAnim_crashcount.Play("right");
            CancelInvoke(Label_PoliceCrashCount_OFF);
            Invoke(Label_PoliceCrashCount_OFF, 1.5f);
        }
    }

    static void Play(GameObject? obj, string clip)
    {
        if (!obj) return;
        var anim = obj!.GetComponent<UiAnimator>();
        if (anim != null && anim.HasClip(clip)) anim.Play(clip);
    }
}
