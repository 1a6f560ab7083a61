#pragma warning disable CS8981 // the flag triggers keep the names the scenes know them by
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>The trigger volume of a checkpoint flag: the bike passing it earns time, once.</summary>
public class triggerCheckpointLine : Behaviour
{
    public int timeToAdd = 15;
    /// <summary>The flag has given its time (two colliders of the bike count once).</summary>
    public bool doOnce;

    public override void OnTriggerEnter(Collider other)
    {
        if (doOnce || !VelocityManager.IsBike(other)) return;
        doOnce = true;
        var race = Resolve<IRaceManagerLevelFlow>();
        race?.Audio_UI_07_Click();
        race?.Update_TimeTrial_RibbonColor();
        var flag = transform.parent != null ? transform.parent.gameObject : gameObject;
        var level = VelocityManager.Instance;
        if (level)
        {
            level!.TimerAddCheckpointTime(timeToAdd);
            level.Show_Extra_Time_Added(timeToAdd);
            level.Checkpoint_Passed(flag);
        }
        GameObject.Destroy(flag);
    }
}
