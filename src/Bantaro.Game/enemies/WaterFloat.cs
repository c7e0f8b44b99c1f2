using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>Never lets its object sink below the water line; above it the object is left alone.</summary>
public class WaterFloat : Behaviour
{
    public float WaterHeight = 15.5f;

    protected override void Update()
    {
        var p = transform.position;
        if (p.Y < WaterHeight) transform.position = p with { Y = WaterHeight };
    }
}
