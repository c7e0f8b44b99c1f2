namespace Bantaro.Game.Enemies;

/// <summary>A block-out map: its rooms, built in list order.</summary>
public class RoomCollection
{
    public List<RoomData> rooms = new();
}
