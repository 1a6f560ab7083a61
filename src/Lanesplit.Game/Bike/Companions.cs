#pragma warning disable CS8981
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>Publishes the rider's head to the camera and passes the loose head's knocks to the rider.</summary>
public sealed class Head : Behaviour
{
    public GameObject? headObj;
    public BikeAnimation? _bikeAnimation;

    public override void Start()
    {
        if (BikeCamera.Instance != null) BikeCamera.Instance.playerHead = headObj;
        Resolve<ISkinsRide>()?.Current_Head(headObj);
    }

    public override void OnCollisionEnter(Collision collision) => _bikeAnimation?.CollisionDetected(this);
}

/// <summary>Publishes the rider's hips to the camera, which looks at them after a crash.</summary>
public sealed class Hips : Behaviour
{
    public GameObject? hipsObj;

    public override void Start()
    {
        if (BikeCamera.Instance != null) BikeCamera.Instance.playerHips = hipsObj;
    }
}

/// <summary>The first-person hands: both hands held on their grips.</summary>
public sealed class handsManager : Behaviour, IAnimatorIK
{
    [Serializable]
    public class IKPointsClass
    {
        public Transform? rightHand, leftHand;
    }

    public GameObject? hands;
    public IKPointsClass IKPoints = new();
    Animator? _animator;

    public override void Awake() => _animator = GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        if (_animator == null) return;
        Grip(AvatarIKGoal.RightHand, IKPoints.rightHand);
        Grip(AvatarIKGoal.LeftHand, IKPoints.leftHand);
    }

    void Grip(AvatarIKGoal g, Transform? t)
    {
        _animator!.SetIKPositionWeight(g, 1f);
        _animator.SetIKRotationWeight(g, 1f);
        if (t == null) return;
        _animator.SetIKPosition(g, t.position);
        _animator.SetIKRotation(g, t.rotation);
    }
}

/// <summary>Keeps a rider figure's ragdoll still and its colliders on (a seated figure in a scene).</summary>
public sealed class ragdollDisable : Behaviour
{
    public Transform? player;

    public override void Awake()
    {
        if (player == null) return;
        foreach (var rb in player.gameObject.GetComponentsInChildren<Rigidbody>(true)) rb.isKinematic = true;
        foreach (var c in player.gameObject.GetComponentsInChildren<Collider>(true)) c.enabled = true;
    }
}

/// <summary>A posed rider in a scene: kicks its animator into its next state when created.</summary>
public sealed class animationBiker : Behaviour
{
    public override void Awake() => GetComponent<Animator>()?.SetTrigger("NewState");
}

/// <summary>Receives the rider animations' events.</summary>
public sealed class AnimationEvents : Behaviour
{
    public void ClosePassPoints_UI_Anim_Off() => Resolve<IRideScene>()?.ClosePassPoints_UI_Anim_Off();
}

/// <summary>Hands the rider figure's IK pass to its <see cref="BikeAnimation"/>.</summary>
public sealed class RiderIK : Behaviour, IAnimatorIK
{
    public BikeAnimation? rider;
    Animator? _animator;

    public override void Awake() => _animator = GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        if (rider != null && _animator != null) rider.OnRiderIK(_animator);
    }
}
