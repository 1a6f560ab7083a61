/*
 * Moves the player between bike and train by swapping cameras and buttons around one flag,
 * isTrainOn. The bike entering the trigger leads to Train_On, which also starts the train's path
 * and sound. Train_Off gives back only the view and the controls; halting the path and sound is
 * the separate job of Train_Stop.
 */
#pragma warning disable CS8981
using Lanesplit.Game.World;
using Lanesplit.Platform;
using Lanesplit.Game.Bike;

namespace Lanesplit.Game.City;

/// <summary>
/// The train stop: riding into it boards the city train, which then carries the view round its line until the
/// player gets off with the leave-train button.
/// </summary>
public sealed class trainCAM : Behaviour
{
    public GameObject? CamMoto, CamTrain;
    public GameObject? UI_ButtonsSteering, button_Train;
    public CarPath? _carPathScript;
    public AudioSource? trainHorn, trainSoundGlobal;
    public AudioClip? horn;
    public bool isTrainOn;

    /// <summary>Boardings of this ride.</summary>
    public int boardings;

    public override void OnTriggerEnter(Collider other)
    {
        if (isTrainOn || !CityProps.IsBike(other)) return;
        Train_On();
    }

    public void Train_On()
    {
        // Guarded here as well as in the trigger, so a direct call while aboard cannot count a
        // second boarding or restart the sound.
        if (isTrainOn) return;
        Show(CamMoto, false);
        Show(CamTrain, true);
        Show(UI_ButtonsSteering, false);
        // The path script is enabled before Train_Start, which then calls into it.
        if (_carPathScript != null) _carPathScript.enabled = true;
        Train_Start();
        Show(button_Train, true);
        isTrainOn = true;
        boardings++;
        BikeControl.Instance.Live()?.StopPointEventsWhenCrash();
        mapManager.Instance?.zCloud_TrainOn();
    }

    public void Train_Off()
    {
        if (!isTrainOn) return;
        Show(CamMoto, true);
        Show(CamTrain, false);
        Show(UI_ButtonsSteering, true);
        Show(button_Train, false);
        isTrainOn = false;
        mapManager.Instance?.ShowInterstitial_ExitTrain();
        mapManager.Instance?.zCloud_TrainOff();
    }

    public void Train_Start()
    {
        _carPathScript?.TrainStart_CarPath();
        trainSoundGlobal?.Play();
    }

    public void Train_Stop()
    {
        _carPathScript?.TrainStop_CarPath();
        trainSoundGlobal?.Stop();
    }

    public void Train_Horn()
    {
        if (trainHorn != null && horn != null) trainHorn.PlayOneShot(horn);
    }

    /// <summary>
    /// Accepts null, so unassigned scene references are skipped, and leaves an object alone when it
    /// is already in the wanted state.
    /// </summary>
    static void Show(GameObject? g, bool on)
    {
        if (g != null && g.activeSelf != on) g.SetActive(on);
    }
}
