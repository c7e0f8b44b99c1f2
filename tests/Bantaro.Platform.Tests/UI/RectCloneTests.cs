using System.Numerics;
using Bantaro.Platform.UI;

namespace Bantaro.Platform.Tests.UI;

[Collection("Engine")]
public class RectCloneTests
{
    [Fact]
    public void A_copy_of_a_template_keeps_its_rectangle_under_any_parent()
    {
        var fx = new UiFixture();
        var template = GameObject.CreateTemplate("Panel");
        var rt = template.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.25f);
        rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(12, -7);
        rt.sizeDelta = new Vector2(900, 560);
        var holder = new GameObject("Holder").AddComponent<RectTransform>();

        foreach (var copy in new[] { EngineObject.Instantiate(template), EngineObject.Instantiate(template, holder, false) })
        {
            var c = (RectTransform)copy.transform;
            Assert.Equal((rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta), (c.anchorMin, c.anchorMax, c.pivot, c.anchoredPosition, c.sizeDelta));
        }
        fx.Engine.Quit();
    }
}
