#pragma warning disable CS8981 // the splash component keeps its lower-case name
using System.Collections;
using Lanesplit.Game.Core;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// The splash over the menu: 4.5 s at the first menu of a run. On the very first start it covers the menu
/// until the player answers the consent dialog; only when no consent flow takes over (none in the scene, or it
/// never answers) does a fallback answer after 10 s so the game never hangs behind it. The game's own consent
/// check always takes over, so the dialog waits for the player.
/// </summary>
public class splash_screen : Behaviour
{
    public static splash_screen? Instance;
    public static bool splashscreenShown, normalSplashDone;

    public GameObject? splashImage;
    public float splashSeconds = 4.5f;
    public float fallbackSeconds = 10f;
    Coroutine? _fallback;
    /// <summary>The consent flow shows its own dialog: the fallback must never run in this scene.</summary>
    bool _stopPrevented;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start() => Start_Splash_Screen();

    public void Start_Splash_Screen()
    {
        if (SettingsStore.HasKey(Keys.GdprAccept))
        {
            if (_fallback != null) { StopCoroutine(_fallback); _fallback = null; }
            if (!splashscreenShown)
            {
                splashscreenShown = true;
                Hud.Show(splashImage, true);
                CancelInvoke(EndSplash);
                Invoke(EndSplash, splashSeconds);
            }
            else if (!IsInvoking(EndSplash))
            {
                Hud.Show(splashImage, false);
                normalSplashDone = true;
                garage.Instance?.Show_Banner_QVN();
            }
            return;
        }
        Hud.Show(splashImage, true);
        if (!_stopPrevented) _fallback ??= StartCoroutine(Fallback());
    }

    void EndSplash()
    {
        Hud.Show(splashImage, false);
        normalSplashDone = true;
        garage.Instance?.Show_Banner_QVN();
        Garage_Checks();
    }

    IEnumerator Fallback()
    {
        yield return new WaitForSecondsRealtime(fallbackSeconds);
        _fallback = null;
        if (normalSplashDone) yield break;
        Hud.Show(splashImage, false);
        splashscreenShown = true;
        normalSplashDone = true;
        garage.Instance?.Open_GDPR_Panel();
        yield return new WaitForSecondsRealtime(2f);
        Garage_Checks();
        cloud_init.Loganal("cmp_custom_stop_prevent");
    }

    /// <summary>The consent flow shows its own dialog: the fallback must not accept for the player.</summary>
    public void Cancel_Custom_Stop_Prevent()
    {
        _stopPrevented = true;
        if (_fallback != null) StopCoroutine(_fallback);
        _fallback = null;
    }

    public void Garage_Checks() => garage.Instance?.Check_To_Open_Language_Panel();

    /// <summary>Splash covering the menu right now.</summary>
    public bool isShowing => splashImage.Alive() && splashImage.activeSelf;
}
