using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// The crash moment on the ride's screen: a red band with "CRASHED!" in the player's language pops in when the
/// bike goes down, holds for a breath and fades, above the continue offer that comes with it.
/// </summary>
public sealed class CrashBanner : Behaviour
{
    public BikeControl? bike;
    public Image? band;
    public Text? label;

    /// <summary>Seconds the banner shows (the last quarter fades).</summary>
    public float showSeconds = 1.4f;

    float _shown = -1f;
    bool _wasCrashed;
    Color _bandColor;

    /// <summary>Whether the banner is up now.</summary>
    public bool showing => _shown >= 0f;

    public override void Start()
    {
        if (band != null) _bandColor = band.color;
        Show(false);
    }

    public override void Update()
    {
        if (bike == null) return;
        if (bike.crash && !_wasCrashed)
        {
            _shown = 0f;
            if (label != null) label.text = Menu.GameTexts.Get(Menu.GameTexts.Crashed);
            Show(true);
        }
        _wasCrashed = bike.crash;
        if (_shown < 0f) return;
        _shown += Time.unscaledDeltaTime;
        if (_shown >= showSeconds) { _shown = -1f; Show(false); return; }
        float t = _shown / showSeconds;
        // Pops in slightly larger than its size, settles, then fades out.
        float pop = t < 0.12f ? 1.25f - 0.25f * (t / 0.12f) : 1f;
        float fade = t > 0.75f ? 1f - (t - 0.75f) / 0.25f : 1f;
        if (band != null)
        {
            band.transform.localScale = new Vector3(1f, pop, 1f);
            band.color = _bandColor.WithAlpha(_bandColor.a * fade);
        }
        if (label != null)
        {
            label.transform.localScale = Vector3.One * pop;
            label.color = label.color.WithAlpha(fade);
        }
    }

    void Show(bool on)
    {
        if (band != null) band.gameObject.SetActive(on);
    }
}
