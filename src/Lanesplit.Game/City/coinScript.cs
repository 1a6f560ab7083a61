#pragma warning disable CS8981
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

/// <summary>The race manager's money burst for a coin.</summary>
public interface ICoinEffect
{
    void Dollar_Particle();
}

/// <summary>A coin: the bike picks it up once, with a money burst, and the coin is gone.</summary>
public sealed class coinScript : Behaviour
{
    public bool doOnce;
    /// <summary>What a coin pays in the city (the highway pays with its money burst).</summary>
    public float cityPoints = 25f;

    public override void OnTriggerEnter(Collider other)
    {
        if (doOnce || !CityProps.IsBike(other)) return;
        doOnce = true;
        if (Manager.Instance is ICoinEffect race) race.Dollar_Particle();
        else mapManager.Instance?.Coin_Collected(cityPoints);
        GameObject.Destroy(gameObject);
    }
}
