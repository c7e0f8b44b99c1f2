using System.Numerics;
using Bantaro.Platform;

#pragma warning disable CS8981 // the game's own lower-case type names

namespace Bantaro.Game.UI;

/// <summary>An older map follower: keeps its object above the player, looking down, turned with the player's heading.</summary>
public class minimap : Behaviour
{
    public Transform? player;

    protected override void LateUpdate()
    {
        if (player is null || !player.gameObject) return;
        transform.position = new Vector3(player.position.X, transform.position.Y, player.position.Z);
        transform.rotation = MathX.Euler(new Vector3(90f, player.eulerAngles.Y, 0f));
    }
}
