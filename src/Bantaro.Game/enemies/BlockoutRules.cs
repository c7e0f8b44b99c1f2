using System.Numerics;

namespace Bantaro.Game.Enemies;

/// <summary>Where a room's floor and walls stand: the walls centred on the outline, half inside and half outside.</summary>
public static class BlockoutRules
{
    public readonly record struct Piece(Vector3 position, Vector3 scale);

    public static bool IsUsable(RoomData room)
        => room.pos is { Length: >= 2 } p && room.size is { Length: >= 2 } s
           && float.IsFinite(p[0]) && float.IsFinite(p[1]) && float.IsFinite(s[0]) && float.IsFinite(s[1]);

    public static Piece Floor(RoomData room)
    {
        float x = room.pos[0], z = room.pos[1], w = room.size[0], d = room.size[1];
        return new Piece(new Vector3(x + w / 2, 0f, z + d / 2), new Vector3(w, 0.2f, d));
    }

    /// <summary>Low-z, high-z, low-x and high-x walls, in that order.</summary>
    public static Piece[] Walls(RoomData room, float h, float t)
    {
        float x = room.pos[0], z = room.pos[1], w = room.size[0], d = room.size[1];
        return new[]
        {
            new Piece(new Vector3(x + w / 2, h / 2, z), new Vector3(w, h, t)),
            new Piece(new Vector3(x + w / 2, h / 2, z + d), new Vector3(w, h, t)),
            new Piece(new Vector3(x, h / 2, z + d / 2), new Vector3(t, h, d)),
            new Piece(new Vector3(x + w, h / 2, z + d / 2), new Vector3(t, h, d)),
        };
    }
}
