#pragma warning disable CS8981
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>
/// On cars of the city that the bike must not get stuck on: touched by the bike (layer 8) the car shoves
/// itself away along +x, hops up a second later if the bike is still against it, and the rider shouts once.
/// </summary>
public sealed class passThroughCar : Behaviour
{
    public const int BikeLayer = 8;
    public float pushImpulse = 50000f;
    public float jumpHeight = 5f;

    bool _screamed;
    Rigidbody? _body;

    public override void Awake() => _body = GetComponent<Rigidbody>();

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.layer != BikeLayer) return;
        _body?.AddForce(new Vector3(pushImpulse, 0f, 0f), ForceMode.Impulse);
        CancelInvoke(JumpMoto);
        Invoke(JumpMoto, 1f);
        if (!_screamed)
        {
            _screamed = true;
            Resolve<ICityManagerWorld>()?.Audio_ClosePass_Scream();
        }
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (collision.gameObject.layer != BikeLayer) return;
        CancelInvoke(JumpMoto);
        _screamed = false;
    }

    public void JumpMoto() => transform.position += new Vector3(0f, jumpHeight, 0f);
}
