#pragma warning disable CS8981
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>Keeps the skyline backdrop a fixed distance ahead of the bike.</summary>
public sealed class citySkyline : Behaviour
{
    public float ahead = 290f;

    public override void Update()
    {
        if (playerPosition.Instance == null) return;
        var p = transform.position;
        transform.position = p with { X = playerPosition.Instance.playerPosXstatic - ahead };
    }
}
