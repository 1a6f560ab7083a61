using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes.Desert;

/// <summary>The level flow of the highway: the level component, the experience bookkeeping, the timer and
/// progress-bar display, and the checkpoint and finish flag templates.</summary>
public static class LevelFlowSetup
{
    public const string LevelObjectName = "VelocityManager";

    public static void Build(Scene scene)
    {
        new GameObject("XPManager").AddComponent<XPManager>();

        var timer = new GameObject("TimeLeft");
        var timerText = new GameObject("TimeLeft_TXT", timer.transform).AddComponent<HudText>();

        var bar = new GameObject("ProgressBar_Frame");
        bar.AddComponent(new HudRect { width = 600f, height = 24f });
        var fill = new GameObject("ProgressBar_Fill", bar.transform);
        fill.AddComponent(new HudRect { width = 600f, height = 24f });
        var moto = new GameObject("PB_MotoIcon", bar.transform);
        moto.AddComponent(new HudRect { width = 48f, height = 48f });
        var finishIcon = new GameObject("PB_FinishIcon", bar.transform);
        finishIcon.AddComponent(new HudRect { width = 40f, height = 40f });
        var marker = new GameObject("PB_CheckpointMarker", bar.transform);
        marker.AddComponent(new HudRect { width = 6f, height = 24f });
        marker.SetActive(false);

        var checkpointText = new GameObject("CheckpointAddTime_TXT").AddComponent<HudText>();
        var extraTime = new GameObject("AddedExtraTime");
        new GameObject("AddedExtraTime_TXT", extraTime.transform).AddComponent<HudText>();
        var newClosePass = new GameObject("NewClosePassAdded");
        var newClosePassText = new GameObject("NewClosePassAdded_TXT", newClosePass.transform).AddComponent<HudText>();
        var crashed = new GameObject("CrashedScreen");

        var checkpointFlag = Flag("Checkpoint_Line", out var checkpointTrigger);
        checkpointTrigger.AddComponent<triggerCheckpointLine>();
        var finishFlag = Flag("Finish_Line", out var finishTrigger);
        var finishLight = new GameObject("FinishLight", finishFlag.transform);
        finishLight.transform.localPosition = new Vector3(0f, 7f, 0f);
        finishLight.SetActive(false);
        finishTrigger.AddComponent<triggerFinishLine>(t => t.finishLight = finishLight);

        new GameObject(LevelObjectName).AddComponent<VelocityManager>(v =>
        {
            v.TimeLeft_OBJ = timer;
            v.TimeLeftTXT = timerText;
            v.ProgressBar_OBJ = bar;
            v.ProgressBar = fill;
            v.PB_motoIco = moto;
            v.PB_finishFlagIco = finishIcon;
            v.PB_checkpoint_prefab = marker;
            v.checkPointAddTime_TXT = checkpointText;
            v.AddedExtra_Time_OBJ = extraTime;
            v.NewClosePassAdded_OBJ = newClosePass;
            v.NewClosePassAdded_TXT = newClosePassText;
            v.CrashedScreen_OBJ = crashed;
            v.Checkpoint_Line_Prefab = checkpointFlag;
            v.Finish_Line_Prefab = finishFlag;
        });
    }

    /// <summary>A flag across the road, kept inactive as a template, with its trigger volume as a child.</summary>
    static GameObject Flag(string name, out GameObject trigger)
    {
        var flag = new GameObject(name);
        trigger = new GameObject(name + "_Trigger", flag.transform);
        flag.SetActive(false);
        return flag;
    }
}
