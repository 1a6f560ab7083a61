#pragma warning disable CS8981
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

/// <summary>A fire ring: riding or flying through it pays 60 bonus points, every time.</summary>
public sealed class triggerFireRing : Behaviour
{
    public const float Points = 60f;

    public override void OnTriggerEnter(Collider other)
    {
        if (!CityProps.IsBike(other)) return;
        var m = mapManager.Instance;
        if (m == null) return;
        m.Audio_Firering();
        m.BonusPointsAdd(Points, true);
        int n = CityProps.Number(gameObject.name, "Fire_Ring", 7);
        if (n > 0) m.zCloud_Firering(mapManager.Number(n));
    }
}
