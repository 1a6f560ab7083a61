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
        Rect(ProgressBar_OBJ) != null && Rect(ProgressBar) != null && Rect(PB_motoIco) != null && PB_finishFlagIco;

    static HudRect? Rect(GameObject? obj) => obj ? obj!.GetComponent<HudRect>() : null;

    public void PBar_Calculate_Data()
    {
        if (totalDistance == 0f)
        {
            Hud.Show(ProgressBar_OBJ, false);
            return;
        }
        var frame = Rect(ProgressBar_OBJ);
        var fill = Rect(ProgressBar);
        var icon = Rect(PB_motoIco);
        if (frame == null || fill == null || icon == null || !PB_finishFlagIco) return;
        ProgressBar_OBJ!.SetActive(true);
        xPosL = ProgressBar_OBJ.transform.localPosition.X;
        xPosR = xPosL + frame.width;
        fill.insetLeft = xMarginLeft;
        fill.insetRight = xPosR - xMarginRight;
        PBarTotalLenght = xPosR - xMarginRight;
        partProgress = (PBarTotalLenght - xMarginLeft) / 100f;
        PB_motoIco!.transform.localPosition = new Vector3(10f - (frame.width / 2f + icon.width / 2f), frame.height + 5f, 0f);
        icoPos = PB_motoIco.transform.localPosition;
        PB_finishFlagIco!.transform.localPosition = new Vector3(frame.width / 2f, frame.height - 2f, 0f);
        updateProgress = true;
    }

    void ProgressBarFrameStep(float progress)
    {
        if (!updateProgress || !progressBarEnabled || totalDistance == 0f) return;
        float a = PBarTotalLenght * progress / totalDistance;
        if (a > PBarTotalLenght) return;
        var fill = Rect(ProgressBar);
        if (fill != null) fill.insetRight = xPosR - a;
        if (PB_motoIco)
        {
            var p = PB_motoIco!.transform.localPosition;
            PB_motoIco.transform.localPosition = new Vector3(icoPos.X + a, p.Y, p.Z);
        }
    }

    void AddProgressBarMarker(float d)
    {
        if (!PB_checkpoint_prefab || !ProgressBar_OBJ || totalDistance == 0f) return;
        var marker = GameObject.Instantiate(PB_checkpoint_prefab!, ProgressBar_OBJ!.transform);
        marker.transform.localPosition = new Vector3(d / totalDistance * partProgress * 100f, 0f, 0f);
        marker.SetActive(true);
    }
}
