using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>Development switch: releasing P turns this light on or off.</summary>
public sealed class EnableLights : Behaviour
{
    public override void Update()
    {
        if (!Input.GetKeyUp(Key.P)) return;
        if (GetComponent<Light>() is { } l) l.enabled = !l.enabled;
    }
}

/// <summary>Development switch: releasing P turns this sound on or off.</summary>
public sealed class EnableSound : Behaviour
{
    public override void Update()
    {
        if (!Input.GetKeyUp(Key.P)) return;
        if (GetComponent<AudioSource>() is { } s) s.enabled = !s.enabled;
    }
}
