using Lanesplit.Platform;

namespace Lanesplit.Game.Police;

// What the police did in this scene, for the run report.
public sealed partial class policeChaseManager
{
    public int chasesStarted, chasesEscaped, chasesBusted, chasesCrashed, rams, passedWithinLimit;
    /// <summary>Bonus points the police paid out (passes within the limit, escapes, rams).</summary>
    public float bonusPaid;
}

/// <summary>The "police" object of the run report: chases started and how they ended.</summary>
public static class PoliceReport
{
    public static void Register() => GameReport.Register("police", Collect);

    public static object? Collect()
    {
        var p = policeChaseManager.Instance;
        if (!p) return null;
        var level = Core.VelocityManager.Instance;
        return new Dictionary<string, object?>
        {
            ["started"] = p!.chasesStarted,
            ["escaped"] = p.chasesEscaped,
            ["busted"] = p.chasesBusted,
            ["crashed"] = p.chasesCrashed,
            ["rams"] = p.rams,
            ["passedWithinLimit"] = p.passedWithinLimit,
            ["bonus"] = p.bonusPaid,
            ["chaseRunning"] = p.startChase,
            ["patrolShown"] = level ? level!.policeActive : null,
            ["policeChance"] = Core.VelocityManager.policeChance,
        };
    }
}
