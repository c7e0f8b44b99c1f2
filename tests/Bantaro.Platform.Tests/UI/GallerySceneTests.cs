/*
 * Loads the UiGallery scene into a running engine, lets one frame pass, and inspects its widgets
 * through their object paths or types. It then sends a real pointer click to the button. Renaming
 * or moving an object in the scene breaks the lookups here.
 */
using System.Numerics;
using Bantaro.Platform.UI;
using UText = Bantaro.Platform.UI.Text;

namespace Bantaro.Platform.Tests.UI;

[Collection("Engine")]
public class GallerySceneTests
{
    [Fact]
    public void The_gallery_scene_loads_every_widget_and_its_button_takes_clicks()
    {
        var f = new UiFixture();
        // Null is the success result; everything below relies on the scene's objects being there.
        Assert.Null(SceneManager.LoadSceneNow("UiGallery"));
        f.Frame();
        var texts = EngineObject.FindObjectsOfType<UText>();
        Assert.Contains(texts, t => t.text.Contains('↻') && t.text.Contains('−'));
        Assert.Contains(texts, t => t.text.StartsWith("Filipino") && t.text.Contains('ñ'));
        // Labels that mention "missing" are exempt; in the others each glyph must be found in some
        // font.
        Assert.DoesNotContain(texts.Where(t => !t.text.Contains("missing")).SelectMany(t => t.glyphs), g => g.missing);
        Assert.Equal("LiberationSans-Regular", GameObject.Find("UiGallery/Background/Title")!.GetComponent<UText>()!.font!.name);
        Assert.Equal(Image.Type.Sliced, GameObject.Find("UiGallery/Background/Sliced")!.GetComponent<Image>()!.type);
        Assert.True(GameObject.Find("UiGallery/Background/Sliced")!.GetComponent<Image>()!.hasBorder);
        var pw = GameObject.Find("UiGallery/Background/PasswordField")!.GetComponent<InputField>()!;
        // The text component must show the mask, not the password.
        Assert.Equal("********", pw.textComponent!.text);
        var scroll = EngineObject.FindObjectOfType<ScrollRect>()!;
        Assert.NotNull(scroll.content);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 2);
        Assert.NotNull(EngineObject.FindObjectOfType<RawImage>()!.texture);

        var button = GameObject.Find("UiGallery/Background/Button")!.GetComponent<Button>()!;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The click goes in at a screen position, so a widget covering the button would make this
        // fail.
        f.Click(UiFixture.Centre((RectTransform)button.transform));
        Assert.Equal(1, clicks);
    }
}
