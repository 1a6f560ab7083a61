using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// Wind streaks at the edges of the view that thicken with speed, from a brisk ride up to the full speed
/// lines, and double under boost, so the speed shows before the dial says it.
/// </summary>
public sealed class SpeedStreaks : Behaviour
{
    public ParticleSystem? streaks;
    public BikeControl? bike;

    /// <summary>Speed at which the first streaks show, and the one at which they are at their thickest.</summary>
    public float fromSpeed = 110f, fullSpeed = 200f;

    /// <summary>Streaks a second at full speed.</summary>
    public float fullRate = 170f;

    public override void Update()
    {
        if (streaks == null || bike == null) return;
        float k = bike.crash ? 0f : GameMath.Clamp01((bike.speed - fromSpeed) / (fullSpeed - fromSpeed));
        if (bike.wheelieOngoing && !bike.crash) k = MathF.Min(1f, k + 0.4f) * 2f;
        streaks.emissionRate = fullRate * k;
        if (k > 0f && !streaks.isPlaying) streaks.Play();
        else if (k <= 0f && streaks.isPlaying) streaks.Stop();
    }
}
