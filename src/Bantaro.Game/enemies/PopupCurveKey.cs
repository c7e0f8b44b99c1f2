namespace Bantaro.Game.Enemies;

/// <summary>One key of a <see cref="PopupCurve"/>.</summary>
public class PopupCurveKey
{
    public float time;
    public float value;
}
