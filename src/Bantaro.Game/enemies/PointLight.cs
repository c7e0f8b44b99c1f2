using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Input;

namespace Bantaro.Game.Enemies;

/// <summary>Turns its light about the vertical axis with the left and right arrow keys.</summary>
public class PointLight : Behaviour
{
    private const float DegreesPerSecond = 100f;

    protected override void Update()
    {
        if (LegacyInput.GetKey(Key.LeftArrow)) transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.deltaTime);
        if (LegacyInput.GetKey(Key.RightArrow)) transform.Rotate(Vector3.UnitY, -DegreesPerSecond * Time.deltaTime);
    }
}
