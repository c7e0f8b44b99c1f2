/*
 * Checks that instantiating a template object yields a faithful copy: rectangle settings in one
 * test, and colours, text and references between components in the other. Both build a template in
 * a freshly started engine, instantiate it, compare the copy with the template or the values given
 * to it, and then quit the engine.
 */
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

        // One copy has no parent and the other goes under a holder with the world-position flag
        // off, so the local layout values must come through unchanged both ways.
        foreach (var copy in new[] { EngineObject.Instantiate(template), EngineObject.Instantiate(template, holder, false) })
        {
            var c = (RectTransform)copy.transform;
            Assert.Equal((rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta), (c.anchorMin, c.anchorMax, c.pivot, c.anchoredPosition, c.sizeDelta));
        }
        fx.Engine.Quit();
    }

    [Fact]
    public void A_copy_of_a_template_keeps_its_widgets_texts_colours_and_sizes()
    {
        var fx = new UiFixture();
        var template = GameObject.CreateTemplate("Row");
        template.AddComponent<RectTransform>();
        var image = template.AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var button = template.AddComponent<Button>();
        button.targetGraphic = image;
        var label = new GameObject("Label", typeof(RectTransform));
        label.transform.SetParent(template.transform, false);
        var text = label.AddComponent<global::Bantaro.Platform.UI.Text>();
        text.text = "Datu";
        text.fontSize = 31;

        var copy = EngineObject.Instantiate(template);
        var copyText = copy.GetComponentInChildren<global::Bantaro.Platform.UI.Text>()!;
        Assert.Equal(("Datu", 31f), (copyText.text, copyText.fontSize));
        Assert.Equal(image.color, copy.GetComponent<Image>()!.color);
        // The copied button must point at the copy's own image; a reference still leading to the
        // template would tint the wrong object.
        Assert.Same(copy.GetComponent<Image>(), copy.GetComponent<Button>()!.targetGraphic);
        fx.Engine.Quit();
    }
}
