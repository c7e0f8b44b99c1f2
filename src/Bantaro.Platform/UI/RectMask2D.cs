/*
 * Holds a clipping rectangle and its padding; Awake adds a RectTransform when missing, because the
 * rectTransform cast needs one.
 */
using System.Numerics;

namespace Bantaro.Platform.UI;

/// <summary>Clips everything under it to its rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
    public Vector4 padding;
    public RectTransform rectTransform => (RectTransform)transform;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }
}
