using System.Numerics;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

// Time Trial checkpoints and the finish: flags spawned a fixed distance ahead of the bike as the ride nears
// them, the time bonus of a checkpoint, the finish failsafe, and the flags' part in the world shift.
public partial class VelocityManager
{
    public const string BikeTag = "bike";
    /// <summary>World units per metre of progress.</summary>
    public const float WorldUnitsPerMetre = 1.33f;
    /// <summary>A checkpoint this close to the finish (or closer) is not added.</summary>
    public const float CheckpointFinishMargin = 32f;

    /// <summary>Checkpoint positions of this ride in metres of progress, ascending.</summary>
    public List<float> checkpoints = new();
    /// <summary>Index in <see cref="checkpoints"/> of the next flag to spawn.</summary>
    public int currentCheckpoint;
    public bool watchForCheckpoints;
    /// <summary>A checkpoint flag is on the road and not yet passed.</summary>
    public bool checkPointGenerated;
    /// <summary>The last checkpoint flag spawned.</summary>
    public GameObject? ActiveCheckpointFlag;
    /// <summary>Every checkpoint flag on the road: two flags less than a spawn distance apart are both there.</summary>
    public readonly List<GameObject> ActiveCheckpointFlags = new();
    public GameObject? Checkpoint_Line_Prefab, Finish_Line_Prefab;
    /// <summary>How many metres of progress before its position a flag is spawned.</summary>
    public float finishFlagSpawn = 300f;
    public bool setFinishline;
    public GameObject? FinishFlag;
    public bool failsafeDistanceCheck = true;
    /// <summary>Length of the world shift the bike controller applies.</summary>
    public float partLenght = 3600f;
    /// <summary>Bike position when the last flag was spawned.</summary>
    public Vector3 posBike;
    public Text? checkPointAddTime_TXT;
    /// <summary>The extra-time pop-up; its text is found inside it.</summary>
    public GameObject? AddedExtra_Time_OBJ;

    /// <summary>Whether a collider belongs to the player's bike: its own object, or the body it moves with, is tagged "bike".</summary>
    public static bool IsBike(Collider? other)
    {
        if (!other) return false;
        if (other!.CompareTag(BikeTag)) return true;
        var body = other.attachedRigidbody;
        return body != null && body.gameObject.CompareTag(BikeTag);
    }

    /// <summary>Spaces n checkpoints evenly over a Time Trial, leaving the last 300 m free.</summary>
    public void Prepare_Checkpoints_Location(int numberOfChecks)
    {
        if (numberOfChecks <= 0 || gameMode != GameModes.TimeTrial) return;
        float spacing = MathF.Floor((totalDistance - 300f) / (numberOfChecks + 1));
        var positions = new float[numberOfChecks];
        for (int i = 0; i < numberOfChecks; i++) positions[i] = spacing * (i + 1);
        Set_TEST_Checkpoint_Location(positions);
    }

    /// <summary>Replaces the prepared checkpoints by the given positions that lie before the finish.</summary>
    public void Set_TEST_Checkpoint_Location(float[] tempchecks)
    {
        temp_checkpoints.Clear();
        foreach (var c in tempchecks)
            if (c < totalDistance) temp_checkpoints.Add(c);
    }

    public void Add_TempCheckpoint(float position) => temp_checkpoints.Add(position);

    public void Set_Checkpoint_Location(float[] checks)
    {
        foreach (var c in checks)
            if (c < totalDistance) Add_Checkpoint(c);
    }

    /// <summary>Adds a checkpoint to this ride with its marker on the progress bar.</summary>
    public void Add_Checkpoint(float checkpointDistance)
    {
        if (checkpointDistance < 0f || checkpointDistance >= totalDistance - CheckpointFinishMargin) return;
        checkpoints.Add(checkpointDistance);
        AddProgressBarMarker(checkpointDistance);
        watchForCheckpoints = true;
        checkpoints.Sort();
    }

    /// <summary>The ride's progress in metres, truncated to hundredths.</summary>
    public static float Distance_Round_Down() => (float)(Math.Floor((double)Manager.distance * 1000.0 * 100.0) / 100.0);

    void CheckpointsFrameStep()
    {
        float progress = Distance_Round_Down();
        ProgressBarFrameStep(progress);
        if (gameMode != GameModes.TimeTrial) return;
        if (!setFinishline && finishFlagSpawn >= totalDistance - progress && activeBike)
        {
            FinishFlag = SpawnFlag(Finish_Line_Prefab);
            setFinishline = true;
        }
        if (watchForCheckpoints && currentCheckpoint < checkpoints.Count
            && finishFlagSpawn >= checkpoints[currentCheckpoint] - progress && activeBike)
        {
            var flag = SpawnFlag(Checkpoint_Line_Prefab);
            if (flag != null)
            {
                ActiveCheckpointFlag = flag;
                ActiveCheckpointFlags.Add(flag);
                checkPointGenerated = true;
            }
            currentCheckpoint++;
            if (currentCheckpoint >= checkpoints.Count) watchForCheckpoints = false;
        }
        else if (watchForCheckpoints && currentCheckpoint >= checkpoints.Count)
        {
            watchForCheckpoints = false;
        }
        if (failsafeDistanceCheck && !(Race?.isPanelResults ?? false)) FinishFailsafe(progress);
    }

    /// <summary>A copy of the flag template, finishFlagSpawn metres of progress ahead of the bike, across the road.</summary>
    GameObject? SpawnFlag(GameObject? template)
    {
        posBike = activeBike!.transform.position;
        if (!template) return null;
        var flag = GameObject.Instantiate(template!);
        var p = template!.transform.position;
        flag.transform.position = new Vector3(posBike.X + finishFlagSpawn * -WorldUnitsPerMetre, p.Y, p.Z);
        flag.name = template.name;
        flag.SetActive(true);
        return flag;
    }

    /// <summary>More than 1 % of the length past the finish without touching it: the ride is finished anyway, once.</summary>
    void FinishFailsafe(float progress)
    {
        if (progress - 0.01f * totalDistance <= totalDistance) return;
        failsafeDistanceCheck = false;
        if (isCareerMode) Finish_Race(true);
        Race?.FinishTrigger();
    }

    /// <summary>A checkpoint flag was passed by the bike: it leaves the road.</summary>
    internal void Checkpoint_Passed(GameObject flag)
    {
        ActiveCheckpointFlags.Remove(flag);
        ActiveCheckpointFlags.RemoveAll(f => !f);
        if (ActiveCheckpointFlag == flag) ActiveCheckpointFlag = null;
        checkPointGenerated = ActiveCheckpointFlags.Count > 0;
    }

    /// <summary>The finish was touched: the failsafe has nothing left to do.</summary>
    internal void Finish_Touched() => failsafeDistanceCheck = false;

    public void TimerAddCheckpointTime(float addTime)
    {
        timeRemaining += addTime;
        if (!checkPointAddTime_TXT) return;
        checkPointAddTime_TXT!.text = "+15s";
        CancelInvoke(Clear_Checkpoint_Time_Text);
        Invoke(Clear_Checkpoint_Time_Text, 2f);
    }

    public void Clear_Checkpoint_Time_Text() => Hud.SetText(checkPointAddTime_TXT, "");

    public void Show_Extra_Time_Added(int seconds)
    {
        CancelInvoke(Hide_Extra_Time_Added);
        if (AddedExtra_Time_OBJ)
        {
            Hud.SetText(AddedExtra_Time_OBJ!.GetComponentInChildren<Text>(true), "+" + Num(seconds) + " s");
            AddedExtra_Time_OBJ.SetActive(true);
        }
        Invoke(Hide_Extra_Time_Added, 1.2f);
    }

    public void Hide_Extra_Time_Added() => Hud.Show(AddedExtra_Time_OBJ, false);

    // ---- world shift: the bike moved back by partLenght along x, the flags follow ----

    public void Finish_Flag_Move_after_Reset()
    {
        if (FinishFlag) Shift(FinishFlag!);
    }

    public void Checkpoint_Flag_Move_after_Reset()
    {
        ActiveCheckpointFlags.RemoveAll(f => !f);
        foreach (var f in ActiveCheckpointFlags) Shift(f);
    }

    void Shift(GameObject flag)
    {
        var p = flag.transform.position;
        flag.transform.position = new Vector3(p.X + partLenght, p.Y, p.Z);
    }
}
