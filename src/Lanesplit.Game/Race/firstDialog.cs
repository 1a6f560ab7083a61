#pragma warning disable CS8981
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Race;

/// <summary>
/// The first-ride explanation of each highway mode: on the first Race, Demolition, Time Trial, Close Pass or
/// Getaway ride the ride display waits behind the mode's dialog (and a timed mode's clock with it) until the
/// player presses its button; the dismissal is stored, so later rides start straight away. The city's hint is
/// shown once for two seconds.
/// </summary>
public sealed class firstDialog : Behaviour, IFirstRunDialogLevelFlow
{
    public static firstDialog? Instance;

    public GameObject? raceDialog, demolitionDialog, timeTrialDialog, closePassDialog, gatewayDialog, cityHint;

    /// <summary>How long the city hint stays up.</summary>
    public const float CityHintSeconds = 2f;

    GameObject?[] Dialogs => [raceDialog, demolitionDialog, timeTrialDialog, closePassDialog, gatewayDialog];

    public override void Awake()
    {
        Instance = this;
        Provide<IFirstRunDialogLevelFlow>(this);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        foreach (var d in Dialogs) Hud.Show(d, false);
        switch (VelocityManager.gameMode)
        {
            case GameModes.Race: ShowDialogRace(); break;
            case GameModes.Demolition: ShowDialogDemolishion(); break;
            case GameModes.TimeTrial: ShowDialogTimeTrial(); break;
            case GameModes.ClosePass: ShowDialogClosePass(); break;
            case GameModes.Getaway: ShowDialogGateway(); break;
        }
    }

    static Manager? Race => Manager.Instance;

    // ---- showing ----

    public void ShowDialogRace()
    {
        if (SettingsStore.HasKey(Keys.RaceDialogOK)) { Race?.Set_GameUI(true); return; }
        Race?.Set_GameUI(false);
        Hud.Show(raceDialog, true);
        Menu.garage.FocusFirst(raceDialog);
    }

    public void ShowDialogDemolishion() => ShowTimedDialog(Keys.DemolishionDialogOK, demolitionDialog);
    public void ShowDialogTimeTrial() => ShowTimedDialog(Keys.TimeTrialDialogOK, timeTrialDialog);
    public void ShowDialogGateway() => ShowTimedDialog(Keys.GatewayDialogOK, gatewayDialog);

    public void ShowDialogClosePass()
    {
        if (!ShowTimedDialog(Keys.ClosePassDialogOK, closePassDialog)) return;
        // The tutorial that follows the dialog rides without police, clock or traffic.
        Race?.Before_CP_Tutorial();
    }

    /// <summary>A timed mode's dialog: the display and the clock wait for it. False when it was seen before.</summary>
    bool ShowTimedDialog(string key, GameObject? dialog)
    {
        if (SettingsStore.HasKey(key)) { Race?.Set_GameUI(true); return false; }
        Race?.Set_GameUI(false);
        Hud.Show(dialog, true);
        // its button takes Enter (pad A), also while the ride has the other keys
        Menu.garage.FocusFirst(dialog);
        VelocityManager.Instance?.TimerPause();
        return true;
    }

    public void ShowDialogCity()
    {
        if (cityHint)
        {
            cityHint!.SetActive(true);
            Invoke(HideCityHint, CityHintSeconds);
        }
        SettingsStore.SetString(Keys.CityDialogOK, Keys.CityDialogOKToken);
    }

    public void HideCityHint() => Hud.Show(cityHint, false);

    // ---- dismissing ----

    public void TurnOffRaceDialog()
    {
        if (!Dismiss(raceDialog, Keys.RaceDialogOK, Keys.DialogOKRaceToken)) return;
        Race?.Tutorial_GameUI_On();
        Started(startLabel: true);
    }

    public void TurnOffDemolitionDialog()
    {
        if (!Dismiss(demolitionDialog, Keys.DemolishionDialogOK, Keys.DialogOKToken)) return;
        Race?.Tutorial_Demolition_Countdown();
        Started(startLabel: false);
    }

    public void TurnOffTimeTrialDialog()
    {
        if (!Dismiss(timeTrialDialog, Keys.TimeTrialDialogOK, Keys.DialogOKToken)) return;
        Race?.Tutorial_TimeTrial_Countdown();
        Started(startLabel: true);
    }

    public void TurnOffClosePassDialog()
    {
        if (!Dismiss(closePassDialog, Keys.ClosePassDialogOK, Keys.DialogOKToken)) return;
        Race?.Tutorial_ClosePass_Countdown();
        Race?.Start_CP_Tutorial();
        Started(startLabel: true);
    }

    public void TurnOffGatewayDialog()
    {
        if (!Dismiss(gatewayDialog, Keys.GatewayDialogOK, Keys.DialogOKToken)) return;
        Race?.Tutorial_Gateway_Countdown();
        Started(startLabel: false);
    }

    /// <summary>Stores the dismissal and closes the dialog; a dialog that is not open is not dismissed twice.</summary>
    static bool Dismiss(GameObject? dialog, string key, string token)
    {
        if (!dialog.Alive() || !dialog.activeSelf) return false;
        SettingsStore.SetString(key, token);
        dialog.SetActive(false);
        return true;
    }

    static void Started(bool startLabel)
    {
        var race = Race;
        if (race == null) return;
        race.Audio_Tutorial();
        if (startLabel) race.Label_Start_Handler();
    }

    /// <summary>Presses the button of whichever dialog is open (the attract-mode rider reads it, then rides).</summary>
    public void Dismiss_Open_Dialog()
    {
        if (raceDialog.Alive() && raceDialog.activeSelf) TurnOffRaceDialog();
        else if (demolitionDialog.Alive() && demolitionDialog.activeSelf) TurnOffDemolitionDialog();
        else if (timeTrialDialog.Alive() && timeTrialDialog.activeSelf) TurnOffTimeTrialDialog();
        else if (closePassDialog.Alive() && closePassDialog.activeSelf) TurnOffClosePassDialog();
        else if (gatewayDialog.Alive() && gatewayDialog.activeSelf) TurnOffGatewayDialog();
    }

    /// <summary>A first-ride dialog is open: the timer waits for it.</summary>
    public bool Check_Any_Active_FirstPanel()
    {
        foreach (var d in Dialogs)
            if (d.Alive() && d.activeSelf) return true;
        return false;
    }
}
