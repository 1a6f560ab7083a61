/*
 * Steps a strobe counter in Update while activeLight is set, switching the red and blue objects by
 * its value and keeping the siren audible. Clearing activeLight darkens both groups and mutes the
 * siren on the next Update. The point light is separate and changes only through its own two
 * methods.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>The police bike's flashing red and blue lights and its siren.</summary>
public sealed class PoliceLights : Behaviour
{
    public static PoliceLights? Instance;

    public bool activeLight = true;
    /// <summary>
    /// Countdown units per second: at 20, a timer of 1 runs out in about 0.05 s, though a step
    /// takes at least one frame.
    /// </summary>
    public float time = 20f;
    public float timer;
    public int lightNum;
    public AudioSource? policeAudioSource;
    public AudioClip[] policeAudioClips = Array.Empty<AudioClip>();
    public GameObject[] Redlights = Array.Empty<GameObject>();
    public GameObject[] Bluelights = Array.Empty<GameObject>();
    public Light? pointLightPolice;
    public Light[] RedLights = Array.Empty<Light>();
    public Light[] BlueLights = Array.Empty<Light>();

    public override void Awake()
    {
        Instance = this;
        if (policeAudioSource != null && policeAudioClips.Length > 0)
        {
            policeAudioSource.clip = policeAudioClips[GameRandom.Range(0, policeAudioClips.Length)];
            policeAudioSource.Play();
        }
    }

    public override void OnDestroy()
    {
        // A newer instance may have taken the slot in its Awake, so only the current holder clears
        // it.
        if (Instance == this) Instance = null;
    }

    public override void Update()
    {
        if (activeLight)
        {
            timer = GameMath.Approach(timer, 0f, Time.deltaTime * time);
            // The exact comparison relies on Approach landing on 0 rather than passing it.
            if (timer == 0f)
            {
                lightNum++;
                // Steps run 1 to 12, about 0.6 s a cycle at the default rate.
                if (lightNum >= 13) lightNum = 1;
                timer = 1f;
            }
            if (policeAudioSource != null)
            {
                policeAudioSource.mute = false;
                if (!policeAudioSource.isPlaying) policeAudioSource.Play();
            }
            switch (lightNum)
            {
                case 1: case 3: Show(Redlights, true); Show(Bluelights, false); break;
                case 5: case 7: Show(Redlights, false); Show(Bluelights, true); break;
                // Steps 9 to 12 have no case, so the darkness set at 8 holds as a pause before red
                // returns.
                case 2: case 4: case 6: case 8: Show(Redlights, false); Show(Bluelights, false); break;
            }
        }
        else
        {
            // The mute flag makes this run once per switch-off, so one new clip is drawn for the
            // next activation.
            if (policeAudioSource != null && !policeAudioSource.mute)
            {
                if (policeAudioClips.Length > 0) policeAudioSource.clip = policeAudioClips[GameRandom.Range(0, policeAudioClips.Length)];
                policeAudioSource.mute = true;
            }
            Show(Redlights, false);
            Show(Bluelights, false);
        }
    }

    static void Show(GameObject[] lights, bool on)
    {
        foreach (var l in lights)
            if (l != null && l.activeSelf != on) l.SetActive(on);
    }

    public void Enable_Point_Light_Police() { if (pointLightPolice != null) pointLightPolice.enabled = true; }
    public void Disable_Point_Light_Police() { if (pointLightPolice != null) pointLightPolice.enabled = false; }
}
