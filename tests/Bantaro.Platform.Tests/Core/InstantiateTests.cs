/*
 * Checks what Instantiate carries over from a template: references within the copied tree,
 * references to other objects, lists, records, and values that UI components keep behind
 * properties. The templates are built in code with CreateTemplate instead of being loaded from
 * content. Each test starts the engine itself with file logging off, and since that engine is
 * global the class joins the Engine collection.
 */
using System.Numerics;
using Bantaro.Platform.UI;
using UText = Bantaro.Platform.UI.Text;

namespace Bantaro.Platform.Tests.Core;

[Collection("Engine")]
public class InstantiateTests
{
    /// <summary>
    /// Offers the different cases for a copy: a reference to a child, one to the component itself,
    /// one to an object elsewhere, and a list and a record that belong to the component.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public GameObject? child;
        public Holder? self;
        public GameObject? outside;
        public List<int> numbers = new();
        public Record record = new();
        public int hidden;
    }

    public sealed class Record { public string label = ""; public int count; }

    [Fact]
    public void A_copy_redirects_references_inside_itself_shares_outside_ones_and_copies_records()
    {
        Engine.Start(new EngineOptions { LogToFile = false, DataDir = Path.GetTempPath() });
        var outside = new GameObject("Outside");
        var template = GameObject.CreateTemplate("Thing");
        var child = GameObject.CreateTemplate("Child");
        // The child must be attached before the copy is made; only then does it count as inside
        // the tree and get a counterpart.
        child.transform.SetParent(template.transform, false);
        var h = template.AddComponent<Holder>();
        h.child = child; h.self = h; h.outside = outside; h.numbers.Add(3); h.record.label = "a"; h.hidden = 7;

        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal("Thing(Clone)", copy.name);
        Assert.Same(copy.transform.Find("Child")!.gameObject, ch.child);
        Assert.Same(ch, ch.self);
        // An object outside the tree has no counterpart, so both holders refer to the same one.
        Assert.Same(outside, ch.outside);
        Assert.NotSame(h.numbers, ch.numbers);
        Assert.Equal(new[] { 3 }, ch.numbers);
        // Record is a class, so copying the bare reference would make edits to the copy show up in
        // the template.
        Assert.NotSame(h.record, ch.record);
        Assert.Equal("a", ch.record.label);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
    }

    [Fact]
    public void A_copy_keeps_what_ui_components_hold_behind_properties()
    {
        Engine.Start(new EngineOptions { LogToFile = false, DataDir = Path.GetTempPath() });
        var template = GameObject.CreateTemplate("Label");
        var rt = template.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0.2f, 0.3f);
        rt.anchorMax = new Vector2(0.8f, 0.9f);
        rt.sizeDelta = new Vector2(10, 20);
        var text = template.AddComponent<UText>();
        text.text = "Kamusta";
        text.fontSize = 42;
        text.color = new Color(1, 0.5f, 0, 1);
        var slider = template.AddComponent<Slider>();
        // The range is set first, so 15 already lies within 10 to 20 when the value is assigned.
        slider.minValue = 10; slider.maxValue = 20; slider.value = 15;

        var copy = EngineObject.Instantiate(template);
        // The cast holds only if the copy's transform is a RectTransform like the template's.
        var crt = (RectTransform)copy.transform;
        Assert.Equal((rt.anchorMin, rt.anchorMax, rt.sizeDelta), (crt.anchorMin, crt.anchorMax, crt.sizeDelta));
        var ct = copy.GetComponent<UText>()!;
        Assert.Equal(("Kamusta", 42f, new Color(1, 0.5f, 0, 1)), (ct.text, ct.fontSize, ct.color));
        var cs = copy.GetComponent<Slider>()!;
        Assert.Equal((10f, 20f, 15f), (cs.minValue, cs.maxValue, cs.value));
    }

    [Fact]
    public void A_copied_image_draws_the_picture_set_on_the_copy_not_the_templates()
    {
        Engine.Start(new EngineOptions { LogToFile = false, DataDir = Path.GetTempPath() });
        var template = GameObject.CreateTemplate("Dot");
        template.AddComponent<RectTransform>();
        var image = template.AddComponent<Image>();
        // No pixels are set, so the two sprites are told apart by identity alone.
        var white = Bantaro.Platform.Graphics.Sprite.Create(new Bantaro.Platform.Graphics.Texture2D(2, 2));
        var red = Bantaro.Platform.Graphics.Sprite.Create(new Bantaro.Platform.Graphics.Texture2D(2, 2));
        image.sprite = white;

        var copy = EngineObject.Instantiate(template).GetComponent<Image>()!;
        Assert.Same(white, copy.sprite);
        copy.sprite = red;
        // Reading overrideSprite after the change shows whether the copy still holds on to the
        // template's picture: it would then return white.
        Assert.Same(red, copy.overrideSprite);
    }
}
