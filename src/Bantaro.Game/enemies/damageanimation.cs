/*
 * Samples two curves each frame at an accumulated time and applies them as the alpha of the first
 * child's text and this object's uniform scale.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.UI;
#pragma warning disable CS8981 // the pop-up keeps its lower-case name

namespace Bantaro.Game.Enemies;

/// <summary>Fades and scales a pop-up's text along its two curves.</summary>
public class damageanimation : Behaviour
{
    public PopupCurve Opacity = new();
    public PopupCurve ScaleCurve = new();
    public float time;

    private Text? _text;

    protected override void Awake()
    {
        _text = transform.childCount > 0 ? transform.GetChild(0).GetComponent<Text>() : null;
    }

    protected override void Update()
    {
        if (_text) _text!.color = new Color(1f, 1f, 1f, Opacity.Evaluate(time));
        float s = ScaleCurve.Evaluate(time);
        transform.localScale = new Vector3(s, s, s);
        // Advanced after sampling, so the first update shows both curves at the starting time, 0
        // unless set beforehand.
        time += Time.deltaTime;
    }
}
