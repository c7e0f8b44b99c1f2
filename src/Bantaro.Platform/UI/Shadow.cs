/*
 * Rebuilds the graphic's mesh as one tinted, shifted copy per offset followed by the original
 * triangles. A subclass can override Offsets to draw more copies, and property changes mark the
 * graphic's vertices dirty so the mesh is made anew.
 */
using System.Numerics;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.UI;

/// <summary>Draws a copy of the graphic's mesh behind it, offset by a distance, in one colour.</summary>
public class Shadow : BaseMeshEffect
{
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;
    private readonly List<UIVertex> _stream = new();

    public Color effectColor { get => _effectColor; set { _effectColor = value; graphic?.SetVerticesDirty(); } }
    public Vector2 effectDistance { get => _effectDistance; set { _effectDistance = value; graphic?.SetVerticesDirty(); } }
    public bool useGraphicAlpha { get => _useGraphicAlpha; set { _useGraphicAlpha = value; graphic?.SetVerticesDirty(); } }

    public override void ModifyMesh(VertexHelper vh)
    {
        vh.GetUIVertexStream(_stream);
        var original = _stream.ToArray();
        vh.Clear();
        var copies = new List<UIVertex>(original.Length * (Offsets().Count() + 1));
        foreach (var off in Offsets())
            foreach (var v in original) copies.Add(Tinted(v, off));
        // The originals go last because later triangles are drawn over earlier ones.
        copies.AddRange(original);
        vh.AddUIVertexTriangleStream(copies);
    }

    /// <summary>The offsets of the copies drawn behind the graphic.</summary>
    protected virtual IEnumerable<Vector2> Offsets() { yield return _effectDistance; }

    private UIVertex Tinted(UIVertex v, Vector2 off)
    {
        // The vertex colour is replaced, keeping at most its alpha: an effect alpha of 0.5 on a
        // vertex alpha of 128 gives about 0.25, so the shadow fades with the graphic.
        var c = _effectColor;
        if (_useGraphicAlpha) c.a *= v.color.a / 255f;
        v.color = Color32.From(c);
        // The source vertices stay unshifted for the next offset only because UIVertex is passed
        // by value as a struct.
        v.position += new Vector3(off, 0f);
        return v;
    }
}
