#pragma warning disable CS8981 // the consent components keep their names
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services.Consent;

/// <summary>Where the player's consent stands, as the consent check reports it.</summary>
public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

/// <summary>
/// The consent check of the menu, once per run. The game's consent form is its own dialog, so the check
/// always has an answer at once: without a stored answer the form is required, which stops the splash's
/// fallback (that would otherwise answer for the player) and shows the dialog; the dialog then waits for
/// the player. The status is reported to analytics once per installation, when the level choice first opens.
/// </summary>
public sealed class CMP : Behaviour
{
    public static bool isCMPchecked, error_consent, error_form;
    public static ConsentStatus status = ConsentStatus.Unknown;

    // The check runs once per run of the game: a new engine checks again.
    static CMP() => Engine.EngineRestarted += _ => ResetStatics();

    public override void Start()
    {
        if (isCMPchecked) return;
        isCMPchecked = true;
        bool answered = SettingsStore.HasKey(Keys.GdprAccept);
        status = answered ? ConsentStatus.Obtained : ConsentStatus.Required;
        if (answered) return;
        // The form is at hand and consent is not given yet: the splash must not answer for the player.
        splash_screen.Instance?.Cancel_Custom_Stop_Prevent();
        garage.Instance?.Open_Consent_Dialog();
    }

    /// <summary>The player answered the dialog.</summary>
    public static void Answered() => status = ConsentStatus.Obtained;

    /// <summary>
    /// Reports the consent status (and the errors of the consent flow, if any) once per installation; the
    /// level choice calls it when it opens.
    /// </summary>
    public static void Report_Status_Once()
    {
        if (SettingsStore.HasKey(Keys.CheckRegionOnce) || !cloud_init.isCloudInit) return;
        SettingsStore.SetString(Keys.CheckRegionOnce, Keys.CheckRegionOnceToken);
        cloud_init.Loganal("cmp_status_" + status);
        if (error_form) cloud_init.Loganal("cmp_error_form");
        if (error_consent) cloud_init.Loganal("cmp_error_consent");
    }

    internal static void ResetStatics()
    {
        isCMPchecked = error_consent = error_form = false;
        status = ConsentStatus.Unknown;
    }
}

/// <summary>
/// The privacy-options button: reopens the player's privacy choices (the settings' privacy panel, where both
/// switches can be changed at any time). Hidden when the player's region needs no consent.
/// </summary>
public sealed class CMP_Button : Behaviour
{
    public GameObject? _privacyButton;

    public override void Start()
    {
        if (_privacyButton && CMP.status == ConsentStatus.NotRequired) _privacyButton!.SetActive(false);
    }

    public void ShowPrivacyOptionsForm()
    {
        garage.Instance?.Open_PP_Panel();
        if (cloud_init.isCloudInit) cloud_init.Loganal("cmp_button_pp");
    }
}
