#pragma warning disable CS8981
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

/// <summary>
/// The city's staged chase: a police car hunting a bus round a block. When the scene's event fires (the bike
/// rams the police car), the car is wrecked in flames, both stop, the watching crowd runs to the scene.
/// </summary>
public sealed class policeChase : Behaviour
{
    public static policeChase? Instance;

    public MeshRenderer? rend;
    public Material? carBodyMatDestroyed;
    public GameObject? fireExplosions;
    public AudioSource? audioSource;
    public CarPath? policeCar, busCar;
    public GameObject? peopleChase, radarringOff, people1, people2, people3;

    /// <summary>The police car has been wrecked (once per ride).</summary>
    public bool carDestroyed;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void CarDestroy()
    {
        if (carDestroyed) return;
        carDestroyed = true;
        if (rend != null && carBodyMatDestroyed != null) rend.sharedMaterial = carBodyMatDestroyed;
        if (fireExplosions != null) fireExplosions.SetActive(true);
        audioSource?.Play();
        foreach (var path in new[] { policeCar, busCar })
        {
            if (path == null) continue;
            path.StopCarPath();
            path.enabled = false;
        }
        foreach (var g in new[] { people1, people2, people3, radarringOff }) if (g != null) g.SetActive(false);
        if (peopleChase != null) peopleChase.SetActive(true);
        mapManager.Instance?.zCloud_PoliceChaseBusted();
    }
}

/// <summary>The staged chase's event: the bike touching the hunting police car wrecks it.</summary>
public sealed class policeChaseRam : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (CityProps.IsBike(other)) policeChase.Instance?.CarDestroy();
    }
}
