/*
 * Builds the energy panel by hand and checks what EngergyDisplay makes of it: a row of pips, one
 * per life, and a countdown text. GameRun supplies the engine and the energy manager, and a clock
 * held by the test replaces real time. Panel returns the widget inactive; each test activates it,
 * which triggers the build, then reads positions, colours and text. Later steps spend lives, move
 * the clock and switch the panel off and on to see when the widget refreshes.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.UI;

[Collection("Engine")]
public class EngergyDisplayTests : IDisposable
{
    private readonly GameRun _run = new();
    /// <summary>
    /// The game's notion of now. xUnit makes a new instance for each test, so each starts again
    /// from this time.
    /// </summary>
    private DateTime _now = new(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The lambda reads the field on each call, so assigning _now later moves the game's clock at
    /// once.
    /// </summary>
    public EngergyDisplayTests() => Energymanager.ClockOverride = () => _now;
    public void Dispose() => _run.Dispose();

    /// <summary>The panel as authored: a text to hide and a pip image whose sprite the pips reuse.</summary>
    private static EngergyDisplay Panel(Sprite pipSprite)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var panel = new GameObject("EnergyPanel");
        // Kept inactive while it is put together, so the widget does not build before its Texts
        // and the pip image are in place.
        panel.SetActive(false);
        panel.AddComponent<RectTransform>();
        panel.transform.SetParent(canvas.transform, false);
        panel.AddComponent<Image>(); // the panel's own background is not the pip
        var text = new GameObject("Texts").AddComponent<Text>();
        text.transform.SetParent(panel.transform, false);
        var pip = new GameObject("PipImage").AddComponent<Image>();
        pip.sprite = pipSprite;
        pip.transform.SetParent(panel.transform, false);
        var display = panel.AddComponent<EngergyDisplay>();
        display.Texts = text;
        return display;
    }

    [Fact]
    public void Five_lives_build_five_pips_in_a_row_290_wide()
    {
        _run.AddEnergy(5);
        var sprite = Sprite.Create(new Texture2D(4, 4));

        var display = Panel(sprite);
        display.gameObject.SetActive(true);

        var row = (RectTransform)display.transform.Find("EnergyPipRow")!;
        Assert.Equal(new Vector2(290, 46), row.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.58f), row.anchorMin);
        Assert.Equal(5, display.pips.Length);
        // Pips stand 58 apart (46 wide plus a gap of 12), centred on zero: pip i of five sits at
        // (i - 2) * 58, so the first is at -116. The row's 290 is 5 * 58.
        Assert.Equal(new[] { -116f, -58f, 0f, 58f, 116f }, display.pipBackings.Select(b => b.rectTransform.anchoredPosition.X));
        Assert.All(display.pipBackings, b => Assert.Equal(new Vector2(56, 56), b.rectTransform.sizeDelta));
        Assert.All(display.pips, p => Assert.Same(sprite, p.sprite));
        Assert.False(display.Texts!.gameObject.activeSelf);
        Assert.False(display.transform.Find("PipImage")!.gameObject.activeSelf);
        Assert.True(display.gameObject.activeSelf);
        var countdown = (RectTransform)display.transform.Find("EnergyCountdown")!;
        // Five pips of 46 and four gaps of 12 make 278; the countdown is 30 wider.
        Assert.Equal(new Vector2(278 + 30, 24), countdown.sizeDelta); // the pips span 278
    }

    [Fact]
    public void Pips_and_countdown_follow_the_lives_once_a_second()
    {
        var energy = _run.AddEnergy(3);
        var display = Panel(Sprite.Create(new Texture2D(4, 4)));
        display.gameObject.SetActive(true);
        // With all three lives there is nothing to wait for, so the countdown is empty.
        Assert.Equal("", display.countdownText!.text);
        Assert.All(display.pips, p => Assert.Equal(EngergyDisplay.FilledColor, p.color));

        energy.UseEnergy();
        energy.UseEnergy();
        // Half an hour after the lives were spent, "30m 0s" is still to go, which puts the refill
        // one hour after the use.
        _now = _now.AddMinutes(30);
        _run.Engine.Run(70);

        Assert.Equal(new[] { EngergyDisplay.FilledColor, EngergyDisplay.EmptyColor, EngergyDisplay.EmptyColor }, display.pips.Select(p => p.color));
        Assert.Equal(new[] { EngergyDisplay.FilledBackingColor, EngergyDisplay.EmptyBackingColor, EngergyDisplay.EmptyBackingColor }, display.pipBackings.Select(p => p.color));
        Assert.Equal("Next: 30m 0s", display.countdownText.text);

        display.gameObject.SetActive(false);
        _now = _now.AddMinutes(31);
        // 61 minutes have now passed, so the lives come back while the panel is off; its text must
        // stay stale until it is enabled again.
        energy.CheckEnergyRefill();
        _run.Engine.Run(70);
        Assert.Equal("Next: 30m 0s", display.countdownText.text); // no refresh while disabled

        // Enabling refreshes at once, without an engine run in between.
        display.gameObject.SetActive(true);
        Assert.Equal("", display.countdownText.text);
        Assert.Single(display.transform.GetComponentsInChildren<Transform>(true), t => t.name == "EnergyPipRow"); // built once
    }

    [Fact]
    public void Without_its_text_the_widget_stays_empty()
    {
        var display = Panel(Sprite.Create(new Texture2D(4, 4)));
        display.Texts = null;
        display.gameObject.SetActive(true);
        Assert.Null(display.transform.Find("EnergyPipRow"));
        // The flag is set even though no row was made, so the missing text counts as handled.
        Assert.True(display.built);
    }
}
