using System.Numerics;
using Bantaro.Platform.UI;

namespace Bantaro.Platform.Tests.UI;

/// <summary>A graphic whose rectangle changes after it was first drawn is drawn at its new size.</summary>
[Collection("Engine")]
public class MeshRefreshTests
{
    private static float DrawnWidth(Graphic g) => g.worldVerts.Max(v => v.position.X) - g.worldVerts.Min(v => v.position.X);

    [Fact]
    public void Resizing_or_re_anchoring_in_code_redraws_the_mesh()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas(scaler: false);
        var image = UiFixture.Image(canvas.transform, "Bar", 0, 0, 0, 0);
        image.rectTransform.sizeDelta = new Vector2(100, 20);
        ui.Frame();
        Assert.Equal(100f, DrawnWidth(image), 2);

        image.rectTransform.sizeDelta = new Vector2(250, 20);
        ui.Frame();
        Assert.Equal(250f, DrawnWidth(image), 2);

        // a fill that grows by moving its right anchor, as progress bars do
        var fill = UiFixture.Image(canvas.transform, "Fill", 0, 0, 0.25f, 0.1f);
        ui.Frame();
        Assert.Equal(320f, DrawnWidth(fill), 2);
        fill.rectTransform.anchorMax = new Vector2(0.5f, 0.1f);
        ui.Frame();
        Assert.Equal(640f, DrawnWidth(fill), 2);
    }
}
