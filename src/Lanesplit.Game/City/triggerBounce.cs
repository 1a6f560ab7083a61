#pragma warning disable CS8981
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

/// <summary>A trampoline: the bike that lands on it is thrown up at the next physics step.</summary>
public sealed class triggerBounce : Behaviour
{
    public bool bounce;
    /// <summary>Upward impulse given to the bike's body.</summary>
    public float bounceAmount = 90000f;
    public GameObject? moto;
    public Rigidbody? rb_moto;

    /// <summary>How many times this trampoline has thrown the bike.</summary>
    public int bounces;

    public override void Start() => Invoke(FindBike, 3f);

    /// <summary>Finds the ridden model by the chosen bike's name; with no valid choice the trampoline stays inert.</summary>
    public void FindBike()
    {
        int chosen = SettingsStore.GetInt(Keys.SelectedBike);
        if (chosen < 0 || chosen > 8) return;
        moto = GameObject.Find("Motorbike" + (chosen + 1));
        rb_moto = moto != null ? moto.GetComponent<Rigidbody>() : null;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!CityProps.IsBike(other)) return;
        bounce = true;
        mapManager.Instance?.Audio_Trampoline();
    }

    public override void FixedUpdate()
    {
        if (!bounce || rb_moto == null) return;
        rb_moto.AddForce(new Vector3(0f, bounceAmount, 0f), ForceMode.Impulse);
        bounce = false;
        bounces++;
        int n = CityProps.Number(gameObject.name, "Trampoline", 7);
        if (n > 0) mapManager.Instance?.zCloud_Trampoline(mapManager.Number(n));
    }
}
