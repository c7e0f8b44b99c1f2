using System.Numerics;
using Bantaro.Platform;

namespace Bantaro.Game.UI;

/// <summary>Turns its element continuously in game time (still while the game is paused).</summary>
public class SpinnerRotator : Behaviour
{
    public float degreesPerSecond = -180f;
    internal Transform? rect;

    protected override void Awake() => rect = transform;

    protected override void Update()
    {
        if (rect is null) return;
        rect.localRotation = rect.localRotation * MathX.Euler(new Vector3(0, 0, degreesPerSecond * Time.deltaTime));
    }
}
