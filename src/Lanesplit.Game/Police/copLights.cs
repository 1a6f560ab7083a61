#pragma warning disable CS8981 // the police lights keep their lower-case name
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Police;

/// <summary>
/// The turning red and blue lights on a police vehicle's roof and its siren, broken now and then by a blast
/// of the horn. Parked city cars only turn their lights (and show their spotlights at night).
/// </summary>
public sealed class copLights : Behaviour
{
    public GameObject? CopLight1, CopLight2;
    public GameObject? spotlightsObj;
    public AudioSource? policeAudioSource;
    public AudioSource? policeHornAudioSource;
    public AudioClip[] policeAudioClips = Array.Empty<AudioClip>();
    public float rotationsPerMinute = 50f;
    public float timer;
    public int hornsCounter;
    public bool isStaticCityCar;

    public override void Start()
    {
        if (CopLight2.Alive()) CopLight2.transform.Rotate(0f, 180f, 0f);
        if (VelocityManager.isCity && isStaticCityCar && spotlightsObj)
            spotlightsObj!.SetActive(SettingsStore.HasKey(Keys.WeatherNight) || SettingsStore.HasKey(Keys.WeatherRain));
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        float step = rotationsPerMinute * 6f * dt;
        if (CopLight1.Alive()) CopLight1.transform.Rotate(0f, step, 0f);
        if (CopLight2.Alive()) CopLight2.transform.Rotate(0f, step, 0f);

        if (isStaticCityCar || CompareTag(Tags.Bike)) return;
        timer += dt;
        float every = CompareTag(Tags.PoliceCarBusted) ? 15f : 10f;
        if (timer > every)
        {
            PickSiren();
            Horn_Between_Sirens();
            timer = 0f;
            hornsCounter++;
            if (hornsCounter >= 2)
            {
                PickSiren();
                hornsCounter = 0;
            }
        }
    }

    public override void OnEnable() => Switched_On();

    public override void OnDisable() => Switched_Off();

    /// <summary>The vehicle appears: a siren, or first a horn blast then the siren.</summary>
    public void Switched_On()
    {
        if (isStaticCityCar) return;
        PickSiren();
        if (!CompareTag(Tags.Bike) && !CompareTag(Tags.PoliceCarBusted)) Horn_Between_Sirens();
        else PlaySiren();
    }

    public void Switched_Off()
    {
        CancelInvoke(Siren_After_Horn);
        if (policeAudioSource != null) policeAudioSource.Stop();
        if (policeHornAudioSource != null) policeHornAudioSource.Stop();
    }

    Action? _sirenAfterHorn;

    public void Horn_Between_Sirens()
    {
        if (policeAudioSource != null) policeAudioSource.Stop();
        if (policeHornAudioSource != null) policeHornAudioSource.Play();
        // one delegate, kept: a method group made here would be a new object every horn
        _sirenAfterHorn ??= Siren_After_Horn;
        CancelInvoke(_sirenAfterHorn);
        Invoke(_sirenAfterHorn, 1f);
    }

    public void Siren_After_Horn()
    {
        if (policeHornAudioSource != null) policeHornAudioSource.Stop();
        PlaySiren();
    }

    void PlaySiren()
    {
        if (policeAudioSource != null && policeAudioSource.enabled) policeAudioSource.Play();
    }

    void PickSiren()
    {
        if (policeAudioSource == null || policeAudioClips.Length == 0) return;
        policeAudioSource.clip = policeAudioClips[GameRandom.Range(0, policeAudioClips.Length)];
    }
}

/// <summary>A police officer figure by the road who keeps facing what it watches.</summary>
public sealed class policeStaticCharacters : Behaviour
{
    public Transform? target;

    public override void Start()
    {
        if (!target) target = GameObject.FindWithTag(Tags.Bike)?.transform;
    }

    public override void Update()
    {
        if (!target) return;
        var to = target!.position - transform.position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, yaw, e.Z);
    }
}
