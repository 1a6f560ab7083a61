using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services.Adverts;

/// <summary>
/// The sponsor break that stands in for a rewarded video: a full-screen card with a countdown ring, run on real
/// time so it also counts while the game is stopped (the extra-time offer holds time at 0). When the count
/// reaches 0 the service pays the reward; the close button ends the break early without one.
/// </summary>
public sealed class SponsorBreak : Behaviour
{
    public static SponsorBreak? Instance;

    public GameObject? panel;
    public Text? countdownText;
    public Image? countdownRing;

    public float duration { get; private set; }
    public float remaining { get; private set; }
    public bool running { get; private set; }

    public override void Awake()
    {
        Instance = this;
        if (panel.Alive()) panel.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // A break cut off by leaving the scene pays nothing and must not leave the service waiting.
        if (running) LocalRewardedVideos.Instance?.BreakCancelled();
    }

    public void Begin(float seconds)
    {
        duration = MathF.Max(0.1f, seconds);
        remaining = duration;
        running = true;
        if (panel.Alive()) panel.SetActive(true);
        Draw();
    }

    public override void Update()
    {
        if (!running) return;
        remaining -= Time.unscaledDeltaTime;
        Draw();
        if (remaining > 0f) return;
        End();
        LocalRewardedVideos.Instance?.BreakFinished();
    }

    /// <summary>The break's close button.</summary>
    public void Button_Close_Break()
    {
        if (!running) return;
        End();
        LocalRewardedVideos.Instance?.BreakCancelled();
    }

    void End()
    {
        running = false;
        if (panel.Alive()) panel.SetActive(false);
    }

    void Draw()
    {
        if (countdownText.Alive()) countdownText.text = MathF.Ceiling(MathF.Max(0f, remaining)).ToString(CultureInfo.InvariantCulture);
        if (countdownRing.Alive()) countdownRing.fillAmount = GameMath.Clamp01(remaining / duration);
    }
}
