/*
 * Draws the experience bar by turning a score into a level, its labels and the right inset of the
 * fill rectangle. Scene start measures the frame and draws once; after that, Update advances a
 * running animation and redraws through Refresh_XP_Bar. The scores, level table, doAnimation and
 * tempscore are shared with the rest of the class. Get_Smooth_XP_Refresh_part has to set the step
 * before an animation starts, since a step of 0 would never advance it.
 */
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

// The experience bar: the results panel (and the menu) show the player's level, the points toward the next
// and a fill that animates from the old total to the new one, with a shine when a level is crossed.
public partial class XPManager
{
    public GameObject? XP_Level_OBJ, Progress_Bar_Limits;
    public RectTransform? Level_Current_bar;
    public Text? Level_current_txt, Level_next_txt, Level_current_score_txt, Level_next_score_txt, Level_current_txt_Menu;
    public GameObject? ShinnyEffect_OBJ;
    public UiAnimator? CurrentLvl_Effect;
    public float animTime = 1.5f;
    public float currentStep, scoreStepForSmooth;
    public bool shinyEffect;
    public float shinyEffectFadeOut;
    /// <summary>
    /// XPBarTotalLenght stays 0 until the frame has been measured, and Refresh_XP_Bar takes that as
    /// its cue to measure again.
    /// </summary>
    public float xMarginLeft, xMarginRight, xPosL, xPosR, XPBarTotalLenght;

    /// <summary>
    /// Runs at the end of Start, once the scores are loaded; measuring comes first because the fill
    /// is scaled by the measured length.
    /// </summary>
    partial void XPBarSceneStart()
    {
        XPBar_Calculate_Size();
        Refresh_XP_Bar();
    }

    public void XPBar_Calculate_Size()
    {
        var frame = Progress_Bar_Limits ? Progress_Bar_Limits!.GetComponent<RectTransform>() : null;
        if (frame == null) return;
        xPosL = frame.transform.localPosition.X;
        // Before the first layout pass the frame has no measured width yet; its own size is the same then.
        xPosR = frame.rect.width > 0f ? frame.rect.width : frame.sizeDelta.X;
        PBar_SetLeft(xMarginLeft);
        PBar_SetRight(xPosR - xMarginRight);
        XPBarTotalLenght = xPosR - xMarginRight;
    }

    public void Get_Smooth_XP_Refresh_part(float scoreToAdd)
    {
        if (scoreToAdd < 50f) animTime /= 2f;
        // Share of the animation covered by one Update call, whatever the frame time: an animTime
        // of 1.5 gives about 0.0113, so 89 calls.
        scoreStepForSmooth = 1f / (MathF.Max(0.0001f, animTime) / 0.017f);
    }

    public void Start_XP_Update_Animation()
    {
        doAnimation = true;
        currentStep = 0f;
        Set_XP_Bar_Active(true);
        Refresh_XP_Bar();
    }

    public void Delay_XP_Animation(float seconds) => Invoke(Start_XP_Update_Animation, seconds);

    public void Set_XP_Bar_Active(bool show)
    {
        if (XP_Level_OBJ.Alive()) XP_Level_OBJ.SetActive(show);
    }

    public override void Update()
    {
        if (doAnimation)
        {
            if (currentStep >= 1f) doAnimation = false;
            else
            {
                currentStep += scoreStepForSmooth;
                // Interpolates from lastScore to currentScore: 150 to 350 at step 0.5 shows 250.
                // The clamp makes the final, overshooting step land on the full total.
                tempscore = (int)MathF.Floor(GameMath.Clamp01(currentStep) * (currentScore - lastScore) + lastScore);
                Refresh_XP_Bar();
            }
        }
        if (shinyEffect) Smooth_Out_Shinny_Effect();
    }

    /// <summary>The fill: how far the shown score is between its level and the next; the top level is full.</summary>
    public void Refresh_XP_Bar()
    {
        EnsureLevels();
        if (XPBarTotalLenght <= 0f) XPBar_Calculate_Size();
        int s = doAnimation ? tempscore : currentScore;
        int level = Get_Current_Level(s);
        // Testing the total too fills the bar from the first frame once the top level is reached,
        // while the labels still count up. It also keeps level + 1 inside the table below.
        if (currentScore >= Levels[maxLevel] || level >= maxLevel)
        {
            PBar_SetRight(xMarginRight);
        }
        else
        {
            float range = Levels[level + 1] - Levels[level];
            // The inset shrinks as the score grows. With length 410, right margin 10 and score 300
            // (level 1, 200 to 600), it is 410 - 10 - 410 × 100 / 400 = 297.5.
            float a = XPBarTotalLenght - xMarginRight - XPBarTotalLenght * (s - Levels[level]) / range;
            // Math.Clamp throws when its minimum exceeds its maximum, so the upper bound is raised
            // to at least xMarginLeft for a tiny or unmeasured frame.
            PBar_SetRight(Math.Clamp(a, xMarginLeft, MathF.Max(xMarginLeft, XPBarTotalLenght - xMarginRight)));
        }
        Update_Txt_fields_content(s, level);
    }

    public void Update_Txt_fields_content() => Refresh_XP_Bar();

    void Update_Txt_fields_content(int s, int level)
    {
        if (Level_current_txt.Alive()) Level_current_txt.text = level.ToString();
        if (Level_next_txt.Alive()) Level_next_txt.text = level >= maxLevel ? "" : (level + 1).ToString();
        if (Level_current_score_txt.Alive()) Level_current_score_txt.text = s.ToString();
        if (Level_next_score_txt.Alive()) Level_next_score_txt.text = "/ " + Levels[Math.Min(level + 1, maxLevel)];
        bool levelScene = SceneManager.GetActiveScene().buildIndex != SceneIndex.Menu;
        // Raising lastXPlevel first limits the shine to one per level reached; two levels crossed
        // between redraws share one.
        if (levelScene && level > lastXPlevel)
        {
            lastXPlevel = level;
            Show_Shinny_Effect();
        }
        if (!levelScene)
        {
            if (Level_current_txt_Menu.Alive()) Level_current_txt_Menu.text = Get_Current_Level(currentScore).ToString();
            Refresh_Current_Money();
        }
    }

    public void Show_Shinny_Effect()
    {
        if (ShinnyEffect_OBJ)
        {
            // Switching off first makes an already active object start anew, and the scale is
            // reset because a fade may have shrunk it.
            ShinnyEffect_OBJ!.SetActive(false);
            ShinnyEffect_OBJ.SetActive(true);
            ShinnyEffect_OBJ.transform.localScale = System.Numerics.Vector3.One;
        }
        CurrentLvl_Effect?.Play("shine");
        Manager.Instance?.FireworksPlayEffectsound();
        shinyEffect = true;
        shinyEffectFadeOut = 0f;
    }

    public void Smooth_Out_Shinny_Effect()
    {
        // Unscaled time lets the three-second fade run even while game time is stopped.
        shinyEffectFadeOut += Time.unscaledDeltaTime / 3f;
        float k = GameMath.Clamp01(1f - shinyEffectFadeOut);
        if (ShinnyEffect_OBJ.Alive()) ShinnyEffect_OBJ.transform.localScale = new System.Numerics.Vector3(k, k, 1f);
        if (shinyEffectFadeOut >= 1f) Hide_Shinny_Effect();
    }

    public void Hide_Shinny_Effect()
    {
        if (ShinnyEffect_OBJ)
        {
            ShinnyEffect_OBJ!.SetActive(false);
            ShinnyEffect_OBJ.transform.localScale = System.Numerics.Vector3.One;
        }
        shinyEffect = false;
    }

    public void PBar_SetLeft(float left)
    {
        if (Level_Current_bar != null) Level_Current_bar.offsetMin = new System.Numerics.Vector2(left, Level_Current_bar.offsetMin.Y);
    }

    public void PBar_SetRight(float right)
    {
        // The inset counts inward from the right edge, hence the negated offset.
        if (Level_Current_bar != null) Level_Current_bar.offsetMax = new System.Numerics.Vector2(-right, Level_Current_bar.offsetMax.Y);
    }
}
