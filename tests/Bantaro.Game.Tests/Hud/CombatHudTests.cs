/*
 * Runs the combat HUD's parts in a stepped engine: the health bar, the level-up card, the hold on
 * the passive icon with its details card, and the meshes they draw. Tests build the objects in
 * code, call pointer handlers directly and let time pass through Run. Holds and fades are checked
 * just before and just after their limits, so the step size matters when a duration changes.
 */
using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using static Bantaro.Game.Tests.Hud.HudFixture;

namespace Bantaro.Game.Tests.Hud;

[Collection("Engine")]
public class CombatHudTests
{
    [Fact]
    public void Health_bar_follows_the_player_state_every_frame()
    {
        using var run = TestEngine.Start();
        var bar = new GameObject("Health", typeof(RectTransform));
        bar.AddComponent<Slider>();
        var status = bar.AddComponent<Status>();
        status.text = new GameObject("Label", typeof(RectTransform)).AddComponent<Text>();
        var state = new GameObject("Player").AddComponent<playerstate>();
        state.maxhealth = 200;
        state.currenthealth = 49.5f;
        run.Engine.Step(0.02f);
        // The test never assigns the player, so the bar must have found it by itself.
        Assert.Same(state, status.status);
        // The label rounds 49.5 up to 50, while the bar uses the exact value: 49.5 / 200 = 0.2475.
        Assert.Equal("50/200", status.text.text);
        Assert.Equal(0.2475f, bar.GetComponent<Slider>()!.value, 3);
        Assert.Same(status, Status.instance);
    }

    [Fact]
    public void Two_level_ups_add_their_points_and_the_card_stays_three_seconds_after_the_second_even_while_paused()
    {
        using var run = TestEngine.Start();
        // With game time stopped, the card can only advance on unscaled time.
        Time.timeScale = 0f;
        LevelUpNotification.Show(2, 3);
        Run(run.Engine, 1f);
        LevelUpNotification.Show(3, 3);
        var card = LevelUpNotification.instance!;
        // The second call comes while the card is still up, so its 3 points add to the first 3.
        Assert.Equal("LEVEL 3\n<size=26>+6 upgrade points</size>", card.message!.text);
        Assert.Equal(150, card.GetComponent<Canvas>()!.sortingOrder);
        // Now 3.5 s after the first call but 2.5 s after the second. The card is still fully
        // opaque, so the second call restarted its time.
        Run(run.Engine, 2.5f);
        Assert.Equal(1f, card.group!.alpha, 3);
        Assert.NotNull(card.popupRoutine);
        // 3.1 s after the second call, just past the card's three seconds.
        Run(run.Engine, 0.6f);
        Assert.Equal(0f, card.group.alpha);
        Assert.Null(card.popupRoutine);
        Assert.Equal(0, card.earnedPoints);
        // The total went back to zero when the card closed, so this call shows 3 points and not 9.
        LevelUpNotification.Show(4, 3);
        Assert.Equal("LEVEL 4\n<size=26>+3 upgrade points</size>", card.message.text);
    }

    [Fact]
    public void With_Filipino_set_the_level_up_card_is_in_Filipino()
    {
        using var run = TestEngine.Start();
        // The language is stored before Show, which fills in the card's texts.
        PlayerPrefs.SetInt(Bantaro.Game.Core.GameLanguage.Key, 1);
        LevelUpNotification.Show(5, 3);
        var card = LevelUpNotification.instance!;
        Assert.Equal("TUMAAS ANG ANTAS!", card.heading!.text);
        Assert.Equal("ANTAS 5\n<size=26>+3 puntos sa pagpapahusay</size>", card.message!.text);
    }

    [Fact]
    public void The_player_record_levelling_up_shows_the_card_once()
    {
        using var run = TestEngine.Start();
        var record = PlayerFixture.Save();
        new GameObject("Player").AddComponent<playerstate>();
        record.AddExperience(record.MaxExp);
        Assert.NotNull(LevelUpNotification.instance);
        // One full bar of experience gives one level and 3 points; a card shown twice would have
        // added up to 6.
        Assert.Equal(3, LevelUpNotification.instance!.earnedPoints);
    }

    /// <summary>
    /// Wires a hold to a details card under one canvas. The label joins the card before Build takes
    /// it, and the card ends up inactive so that a test can see the hold reveal it.
    /// </summary>
    private static (PassiveSkillHold hold, GameObject card, ScrollableSkillDetails details) Indicator()
    {
        var canvas = Canvas();
        var hold = new GameObject("Toggle", typeof(RectTransform)).AddComponent<PassiveSkillHold>();
        hold.transform.SetParent(canvas.transform, false);
        var card = new GameObject("Card", typeof(RectTransform));
        card.transform.SetParent(canvas.transform, false);
        card.AddComponent<Image>();
        var label = new GameObject("Label", typeof(RectTransform)).AddComponent<Text>();
        label.transform.SetParent(card.transform, false);
        var details = card.AddComponent<ScrollableSkillDetails>();
        details.Build(label);
        card.SetActive(false);
        hold.Details = card;
        hold.DetailsInteraction = details;
        return (hold, card, details);
    }

    [Fact]
    public void Holding_the_passive_icon_two_seconds_reveals_the_card_and_a_shorter_hold_does_not()
    {
        using var run = TestEngine.Start();
        var (hold, card, _) = Indicator();
        hold.OnPointerDown(Pointer(1));
        Run(run.Engine, 1.9f);
        // A full hold takes 2 s, so 1.9 s gives 1.9 / 2 = 0.95.
        Assert.Equal(0.95f, hold.progress, 2);
        hold.OnPointerUp(Pointer(1));
        Run(run.Engine, 0.2f);
        Assert.False(card.activeSelf);
        Assert.Equal(0f, hold.progress);

        hold.OnPointerDown(Pointer(2));
        hold.OnPointerDown(Pointer(3)); // a second finger is ignored
        Run(run.Engine, 2.05f);
        Assert.True(card.activeSelf);
        // Releasing the ignored finger must not end the hold that belongs to finger 2.
        hold.OnPointerUp(Pointer(3));
        Assert.Equal(2, hold.pointer);
        hold.OnPointerExit(Pointer(2)); // sliding off ends the hold like a release
        Assert.Null(hold.pointer);
        // The card outlives the release by about a second: still up after 0.9 s, gone after 1.1 s.
        Run(run.Engine, 0.9f);
        Assert.True(card.activeSelf);
        Run(run.Engine, 0.2f);
        Assert.False(card.activeSelf);
    }

    [Fact]
    public void A_card_being_read_stays_and_hides_a_second_after_the_last_touch_or_scroll()
    {
        using var run = TestEngine.Start();
        var (hold, card, details) = Indicator();
        hold.OnPointerDown(Pointer(1));
        Run(run.Engine, 2.05f);
        hold.OnPointerUp(Pointer(1));
        details.OnPointerDown(Pointer(4));
        // A finger resting on the card keeps it open far beyond the usual one-second delay.
        Run(run.Engine, 3f);
        Assert.True(card.activeSelf);
        details.OnPointerUp(Pointer(4));
        // Written straight into the field to act as a scroll that happens now. The card then
        // outlasts the plain delay: still up after 1.1 s, gone by 1.4 s.
        details.scrolledUntil = Time.unscaledTime + ScrollableSkillDetails.ScrollGrace;
        Run(run.Engine, 1.1f);
        Assert.True(card.activeSelf);
        Run(run.Engine, 0.3f);
        Assert.False(card.activeSelf);
        Assert.False(hold.revealed);
    }

    [Fact]
    public void Only_points_inside_the_inscribed_circle_hit_the_icon()
    {
        using var run = TestEngine.Start();
        var canvas = Canvas();
        var hold = new GameObject("Toggle", typeof(RectTransform)).AddComponent<PassiveSkillHold>();
        var rt = hold.rectTransform;
        rt.SetParent(canvas.transform, false);
        // With anchors and pivot at the lower left, the icon spans 100 to 200 on both axes, a
        // circle of radius 50 around (150, 150).
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0);
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 100);
        rt.sizeDelta = new Vector2(100, 100);
        run.Engine.Step(0.02f);
        Assert.True(hold.Raycast(new Vector2(150, 150), null));
        // 48 from the centre, just inside; the corner point below is about 66 away.
        Assert.True(hold.Raycast(new Vector2(150, 198), null));
        Assert.False(hold.Raycast(new Vector2(103, 103), null)); // the square's corner
    }

    [Fact]
    public void Progress_band_runs_from_the_top_clockwise_in_n_plus_one_vertex_pairs()
    {
        var vh = new VertexHelper();
        // Starts at 90 degrees, the top, and sweeps a quarter turn clockwise to 0 degrees, the
        // right.
        Bantaro.Game.UI.HudMesh.Band(vh, Vector2.Zero, 48f, 52f, 90f, -0.25f * 360f, 16, Color.white);
        // 16 segments need 17 pairs, so 34 vertices, and two triangles each, so 16 x 6 = 96
        // indices.
        Assert.Equal(34, vh.currentVertCount);
        Assert.Equal(96, vh.currentIndexCount);
        UIVertex first = default, last = default;
        vh.PopulateUIVertex(ref first, 0);
        // Pairs start with the outer vertex, so the last pair's outer one is at 16 x 2 = 32.
        vh.PopulateUIVertex(ref last, 32);
        Assert.Equal((0f, 52f), (MathF.Round(first.position.X, 3), MathF.Round(first.position.Y, 3)));
        // Adding 0f turns a negative zero into a plain zero.
        Assert.Equal((52f, 0f), (MathF.Round(last.position.X, 3), MathF.Round(last.position.Y, 3) + 0f));

        var disk = new VertexHelper();
        Bantaro.Game.UI.HudMesh.Disk(disk, Vector2.Zero, 10f, Color.white, repeatFirst: false);
        // 64 triangles make 192 indices over 65 vertices; repeating the first rim point adds a
        // vertex but no triangle.
        Assert.Equal((65, 192), (disk.currentVertCount, disk.currentIndexCount));
        Bantaro.Game.UI.HudMesh.Disk(disk = new VertexHelper(), Vector2.Zero, 10f, Color.white, repeatFirst: true);
        Assert.Equal((66, 192), (disk.currentVertCount, disk.currentIndexCount));
    }
}
