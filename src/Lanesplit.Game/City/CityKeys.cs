using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

/// <summary>
/// The desktop keys of the city: P or the back key pause and resume, M opens and closes the map, H holds the
/// horn. While the map, the pause panel or the train has the view, the ride keys are let go.
/// </summary>
public sealed class CityKeys : Behaviour
{
    public trainCAM? train;
    RideControls? _ride;
    bool _horn;

    public override void Start() => _ride = GameObject.FindObjectOfType<RideControls>();

    public override void Update()
    {
        var m = mapManager.Instance;
        if (m == null) return;
        bool busted = m.bustedShown;
        // While the bike is ridden its pause key reaches the city through the ride's input; the back key, and the
        // pause key when the ride has let go of the keys (the map, the pause panel), come here.
        bool riding = _ride != null && _ride.enabled;
        bool pauseKey = _ride != null ? _ride.bindings.Pressed(RideAction.Pause, Input.State) : Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.PadStart);
        if ((!riding && pauseKey) || Input.BackKeyDown)
        {
            if (m.isPaused) m.unpauseMap();
            else if (!busted) m.pauseMap();
        }
        if (Input.GetKeyDown(Key.M) && !m.isPaused && !busted) m.MapCam_Switch();

        bool horn = _ride != null ? _ride.bindings.Held(RideAction.Horn, Input.State) : Input.GetKey(Key.H);
        if (horn != _horn) { _horn = horn; m.SetLongMotoHorn(horn); }

        bool away = m.isPaused || busted || m.mapcamSwitch == 1 || (train != null && train.isTrainOn);
        if (_ride != null && _ride.enabled == away)
        {
            _ride.enabled = !away;
            if (away) { _ride.Forget(); BikeControl.Instance.Live()?.StopPointEventsWhenCrash(); }
        }
    }
}
