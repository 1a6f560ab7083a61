using Lanesplit.Game.Content.Sounds;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// The sound of the bike hitting something, on the bike's crash source: a knock, a hit or a full crash by the
/// impact's speed, at a level that follows it, a different take each time. One impact is one voice: bumps that
/// follow within the cool-down are heard only when they are clearly harder, and the rider going down in the
/// same moment (which reports the same crash) joins the voice already sounding instead of starting another.
/// </summary>
public sealed class CrashVoice : Behaviour
{
    public AudioSource? source;
    /// <summary>Seconds after an impact during which a bump no harder than it stays silent.</summary>
    public float coolDown = 0.6f;
    /// <summary>Impact speeds (m/s) from which a bump is a hit, and a crash.</summary>
    public float hitFrom = 4f, crashFrom = 11f;

    float _lastTime = float.NegativeInfinity, _lastSpeed;
    int _lastTake = -1;
    // Its own draws: choosing a take must not move the game's random sequence (rides replay from it).
    readonly Random _rng = new(17);

    /// <summary>Impacts heard since the scene began (for the tests and the run report).</summary>
    public int played { get; private set; }

    /// <summary>An impact at a speed (m/s): plays it unless an impact as hard sounds already.</summary>
    public bool Hit(float impactSpeed)
    {
        if (!source || !float.IsFinite(impactSpeed) || impactSpeed < 0.5f) return false;
        float now = Time.time;
        if (now - _lastTime < coolDown && impactSpeed < _lastSpeed * 1.5f) return false;
        var set = impactSpeed >= crashFrom ? SoundBank.Crashes : impactSpeed >= hitFrom ? SoundBank.Hits : SoundBank.Knocks;
        int take = _rng.Next(set.Length);
        if (take == _lastTake && set.Length > 1) take = (take + 1) % set.Length;
        _lastTake = take;
        _lastTime = now;
        _lastSpeed = impactSpeed;
        float level = GameMath.Clamp01(0.35f + impactSpeed / 22f);
        source!.pitch = 0.94f + 0.12f * (float)_rng.NextDouble();
        source.PlayOneShot(set[take], level);
        played++;
        return true;
    }
}
