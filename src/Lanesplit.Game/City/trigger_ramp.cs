#pragma warning disable CS8981
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

/// <summary>The analytics volume on a ramp: reports which of the six ramps the bike used.</summary>
public sealed class trigger_ramp : Behaviour
{
    /// <summary>The common object name of the ramp volumes; the first ramp carries it without a number.</summary>
    public const string BaseName = "Ramp_Report";

    public override void OnTriggerEnter(Collider other)
    {
        if (!CityProps.IsBike(other)) return;
        var m = mapManager.Instance;
        if (m == null) return;
        int n = CityProps.Number(gameObject.name, BaseName, 6);
        if (n == 1) m.zCloud_Wyskocznia();
        else if (n > 1) m.zCloud_Wyskocznia_nmb(mapManager.Number(n));
    }
}
