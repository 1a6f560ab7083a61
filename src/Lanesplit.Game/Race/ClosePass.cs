using Lanesplit.Game.World;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Race;

/// <summary>
/// A trigger volume on one side of a traffic car: the bike riding through it is a close pass, worth bonus
/// points, a combo step and a punch or kick toward the car. Each volume scores once per life of its car.
/// </summary>
public sealed class ClosePass : Behaviour
{
    public bool doOnce;
    public bool doOncePoliceHit;
    public bool isSameDirection;
    public MoveObject? _moveObject;
    public moveObjectCPTutorial? _moveObjectCPTutorial;

    public const float Points = 20f;

    static int StrikeDraw() => ShowRandom.Range(0, 2);

    public override void OnEnable()
    {
        doOnce = false;
        var parent = transform.parent;
        _moveObject = parent != null ? parent.gameObject.GetComponent<MoveObject>() : null;
        _moveObjectCPTutorial = parent != null ? parent.gameObject.GetComponent<moveObjectCPTutorial>() : null;
        if (_moveObject != null) isSameDirection = _moveObject.sameDirection;
        if (_moveObjectCPTutorial != null) isSameDirection = _moveObjectCPTutorial.sameDirection;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var body = other.attachedRigidbody != null ? other.attachedRigidbody.gameObject : other.gameObject;
        bool isBike = other.gameObject.CompareTag(Tags.Bike) || body.CompareTag(Tags.Bike);
        if (!isBike || (Resolve<IRaceRider>()?.isHitOngoing ?? false)) return;
        bool tutorialCar = _moveObjectCPTutorial;
        if (_moveObject && !tutorialCar)
        {
            if (!_moveObject!.collisionStopEverything) ClosePassContent();
        }
        else if (transform.parent != null && transform.parent.gameObject.CompareTag(Tags.PoliceCar))
        {
            AddPoints();
            Trigger_Hit_Right();
        }
        if (tutorialCar && !_moveObjectCPTutorial!.collisionStopEverything && !doOnce)
        {
            ClosePassContent();
            Manager.Instance?.Label_CP_Tutorial_Good();
            _moveObjectCPTutorial.Switch_Off_Tutorial_Car();
        }
    }

    public void ClosePassContent()
    {
        if (doOnce) return;
        doOnce = true;
        AddPoints();
        float centreX = transform.localPosition.X;
        var box = gameObject.GetComponent<BoxCollider>();
        if (box != null) centreX += box.center.X;
        bool left = centreX > 0f ? isSameDirection : !isSameDirection;
        if (left) Trigger_Hit_Left();
        else Trigger_Hit_Right();
        Resolve<IRaceRider>()?.CrashParticle();
        Manager.Instance?.Audio_ClosePass_Scream();
        Manager.Instance?.Audio_UI_07_Click();
    }

    /// <summary>
    /// The pass's own points come first, then the combo step and the goal count: the pass that reaches a
    /// Close Pass goal still earns its points before the ride is closed.
    /// </summary>
    public void AddPoints()
    {
        Manager.Instance?.BonusPointsAdd(Points, true);
        ComboHit.Instance?.AddComboHit();
    }

    public void Trigger_Hit_Left()
    {
        var rider = Resolve<IRaceRider>();
        if (StrikeDraw() == 1)
        {
            rider?.Punch_Left();
            Manager.Instance?.ClosePassPoints_UI_Pos_UL();
        }
        else
        {
            rider?.Kick_Left();
            Manager.Instance?.ClosePassPoints_UI_Pos_BL();
        }
    }

    public void Trigger_Hit_Right()
    {
        var rider = Resolve<IRaceRider>();
        if (StrikeDraw() == 1)
        {
            rider?.Punch_Right();
            Manager.Instance?.ClosePassPoints_UI_Pos_UR();
        }
        else
        {
            rider?.Kick_Right();
            Manager.Instance?.ClosePassPoints_UI_Pos_BR();
        }
    }
}
