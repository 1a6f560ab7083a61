#pragma warning disable CS8981
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>
/// Sits on the player's bike and publishes where it is: traffic, scenery and police all measure from this
/// point. While the bike lies crashed the point stays where the crash happened.
/// </summary>
public sealed class playerPosition : Behaviour, IRideSpeed
{
    public static playerPosition? Instance;

    public Vector3 playerPosStatic;
    public float playerPosXstatic;
    public bool userCrashPP;

    /// <summary>How fast the bike moves (m/s × 2.7, the game's speed unit), measured frame to frame.</summary>
    public float measuredSpeed;
    float IRideSpeed.rideSpeed => measuredSpeed;
    Vector3 _last;
    bool _hasLast;

    public override void Awake()
    {
        Instance = this;
        Provide<IRideSpeed>(this);
        Refresh();
    }

    public override void Update()
    {
        var p = transform.position;
        float dt = Time.deltaTime;
        if (_hasLast && dt > 0f) measuredSpeed = Vector3.Distance(p, _last) / dt * 2.7f;
        _last = p;
        _hasLast = true;
        if (!userCrashPP) Refresh();
    }

    void Refresh()
    {
        playerPosStatic = transform.position;
        playerPosXstatic = RoundX(playerPosStatic.X);
    }

    /// <summary>The bike's x to the nearest hundredth (halves to even).</summary>
    public static float RoundX(float x) => (float)(Math.Round(x * 100.0, MidpointRounding.ToEven) / 100.0);

    /// <summary>
    /// World shift: the reference point moves with the world at once, also while crashed, so everything
    /// measured from it in the rest of this frame still agrees with the bike.
    /// </summary>
    public void ResetPos_FloatingPrecision_Player(float shift)
    {
        playerPosStatic.X += shift;
        _last.X += shift;
        playerPosXstatic = RoundX(playerPosXstatic + shift);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
