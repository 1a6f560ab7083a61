#pragma warning disable CS8981 // the flag triggers keep the names the scenes know them by
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>The trigger volume of the finish flag: the bike touching it finishes the ride, once.</summary>
public class triggerFinishLine : Behaviour
{
    /// <summary>The flag's light, switched on at night.</summary>
    public GameObject? finishLight;
    public bool doOnce;

    public override void Start()
    {
        if (finishLight && (Resolve<IRaceManagerLevelFlow>()?.isNight ?? false)) finishLight!.SetActive(true);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (doOnce || !VelocityManager.IsBike(other)) return;
        doOnce = true;
        var race = Resolve<IRaceManagerLevelFlow>();
        var level = VelocityManager.Instance;
        if (level)
        {
            level!.Finish_Touched();
            if (VelocityManager.isCareerMode && !level.levelFailed && !(race?.isPanelAddTime ?? false)) level.Finish_Race(true);
        }
        race?.FinishTrigger();
    }
}
