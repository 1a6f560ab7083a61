using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

// The Time Trial progress bar: a fill that grows toward the finish icon, a motorbike icon riding along it
// and a marker for each checkpoint.
public partial class VelocityManager
{
    public bool progressBarEnabled;
    /// <summary>The bar geometry has been computed.</summary>
    public bool updateProgress;
    /// <summary>The bar's frame.</summary>
    public GameObject? ProgressBar_OBJ;
    /// <summary>The bar's fill.</summary>
    public GameObject? ProgressBar;
    public GameObject? PB_motoIco, PB_finishFlagIco;
    public GameObject? PB_checkpoint_prefab;
    public float xMarginLeft = 2f, xMarginRight = 2f;
    public float xPosL, xPosR;
    public float PBarTotalLenght;
    public float partProgress;
    public Vector3 icoPos;

    public void Set_Progress_Bar_Active(bool show)
    {
        Hud.Show(ProgressBar_OBJ, show);
        progressBarEnabled = show;
    }

    bool ProgressBarObjectsExist() =>
        Hud.Rect(ProgressBar_OBJ) != null && Hud.Rect(ProgressBar) != null && Hud.Rect(PB_motoIco) != null && Hud.Rect(PB_finishFlagIco) != null;

    /// <summary>
    /// The bar geometry. The frame's x is its anchored position; the fill is stretched inside the frame and
    /// its right inset grows shorter as the ride goes on; the icons sit above the frame, relative to its centre.
    /// </summary>
    public void PBar_Calculate_Data()
    {
        if (totalDistance == 0f)
        {
            Hud.Show(ProgressBar_OBJ, false);
            return;
        }
        var frame = Hud.Rect(ProgressBar_OBJ);
        var fill = Hud.Rect(ProgressBar);
        var icon = Hud.Rect(PB_motoIco);
        var finish = Hud.Rect(PB_finishFlagIco);
        if (frame == null || fill == null || icon == null || finish == null) return;
        ProgressBar_OBJ!.SetActive(true);
        float width = frame.sizeDelta.X, height = frame.sizeDelta.Y;
        xPosL = frame.anchoredPosition.X;
        xPosR = xPosL + width;
        Hud.SetLeft(fill, xMarginLeft);
        Hud.SetRight(fill, xPosR - xMarginRight);
        PBarTotalLenght = xPosR - xMarginRight;
        partProgress = (PBarTotalLenght - xMarginLeft) / 100f;
        icon.anchoredPosition = new Vector2(10f - (width / 2f + icon.sizeDelta.X / 2f), height + 5f);
        icoPos = new Vector3(icon.anchoredPosition, 0f);
        finish.anchoredPosition = new Vector2(width / 2f, height - 2f);
        updateProgress = true;
    }

    void ProgressBarFrameStep(float progress)
    {
        if (!updateProgress || !progressBarEnabled || totalDistance == 0f) return;
        float a = PBarTotalLenght * progress / totalDistance;
        if (a > PBarTotalLenght) return;
        var fill = Hud.Rect(ProgressBar);
        if (fill != null) Hud.SetRight(fill, xPosR - a);
        var icon = Hud.Rect(PB_motoIco);
        if (icon != null) icon.anchoredPosition = new Vector2(icoPos.X + a, icon.anchoredPosition.Y);
    }

    /// <summary>A marker on the bar at the checkpoint's share of the length, from the bar's left end.</summary>
    void AddProgressBarMarker(float d)
    {
        if (!PB_checkpoint_prefab || !ProgressBar_OBJ || totalDistance == 0f) return;
        var marker = GameObject.Instantiate(PB_checkpoint_prefab!, ProgressBar_OBJ!.transform);
        var r = marker.GetComponent<RectTransform>();
        if (r != null) r.anchoredPosition = new Vector2(d / totalDistance * partProgress * 100f, 0f);
        marker.SetActive(true);
    }
}
