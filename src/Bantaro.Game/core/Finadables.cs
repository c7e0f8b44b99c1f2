namespace Bantaro.Game.Core;

/// <summary>A findable item: a collected paper or one torn piece of it.</summary>
public class Finadables : ItemBase
{
    public string? paperGroup;
    public string? paperTitle;
    public int paperPart;
    public int paperParts;
}
