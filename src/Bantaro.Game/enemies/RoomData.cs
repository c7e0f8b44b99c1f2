namespace Bantaro.Game.Enemies;

/// <summary>One room of a block-out map: its corner with the smallest x and z, and its width and depth.</summary>
public class RoomData
{
    public string name = "";
    public float[] pos = Array.Empty<float>();
    public float[] size = Array.Empty<float>();
}
