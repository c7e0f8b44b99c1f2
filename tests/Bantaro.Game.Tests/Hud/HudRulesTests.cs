/*
 * Checks the HUD's rules for labels, fades, sizes, stage names and map positions as plain
 * functions, with no engine running. Each test passes in values and compares the result, mostly at
 * limits such as zero maximums, negative times and points off the map. Several expected texts are
 * shown to the player word for word, so a change of wording has to be made here too.
 */
using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Game.UI;
using Bantaro.Platform.Graphics;

namespace Bantaro.Game.Tests.Hud;

public class HudRulesTests
{
    /// <summary>
    /// Only the label is rounded and clamped: 12.2 reads 13 but fills 0.122, and -5 reads 0 but
    /// fills -0.05. A maximum of zero fills 0 instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, "100/100", 1f)]
    [InlineData(100f, 12.2f, "13/100", 0.122f)]
    [InlineData(100f, -5f, "0/100", -0.05f)]
    [InlineData(100f, 150f, "100/100", 1.5f)]
    [InlineData(0f, 0f, "0/0", 0f)]
    [InlineData(99.5f, 20f, "20/100", 0.201f)]
    public void Health_label_rounds_up_and_holds_the_current_value_within_the_maximum(float max, float current, string label, float fill)
    {
        Assert.Equal(label, HudBarRules.HealthLabel(max, current));
        Assert.Equal(fill, HudBarRules.Fill(current, max), 3);
    }

    [Fact]
    public void Experience_label_shows_whole_numbers()
    {
        Assert.Equal("45/200", HudBarRules.ExperienceLabel(45f, 200f));
        Assert.Equal(0f, HudBarRules.Fill(10f, 0f));
    }

    /// <summary>
    /// The card fades in over 0.2 s while growing from 0.9 to 1, holds until 2.6 s and fades out
    /// over 0.4 s, so at 2.8 s it is half gone. It reports done only at 3 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.9f, false)]
    [InlineData(0.1f, 0.5f, 0.95f, false)]
    [InlineData(0.2f, 1f, 1f, false)]
    [InlineData(2.6f, 1f, 1f, false)]
    [InlineData(2.8f, 0.5f, 1f, false)]
    [InlineData(3f, 0f, 1f, true)]
    public void Level_up_card_fades_in_holds_and_fades_out_over_three_seconds(float t, float alpha, float scale, bool done)
    {
        var (a, s, d) = HudBarRules.LevelUpCard(t);
        Assert.Equal(alpha, a, 3);
        Assert.Equal(scale, s, 3);
        Assert.Equal(done, d);
    }

    /// <summary>
    /// Width is capped at 440 and otherwise stays 32 below the parent's, so 300 gives 268. Height
    /// is capped at 320, and a parent of 300 leaves 240.
    /// </summary>
    [Theory]
    [InlineData(500f, 300f, 440f, 240f)]
    [InlineData(300f, 500f, 268f, 320f)]
    [InlineData(500f, 500f, 440f, 320f)]
    [InlineData(1280f, 720f, 440f, 320f)]
    public void Skills_card_fits_its_parent(float w, float h, float cw, float ch)
        => Assert.Equal(new Vector2(cw, ch), ScrollableSkillDetails.CardSize(w, h));

    /// <summary>
    /// A suffix such as (1) after the stage number is ignored. If either number is missing or
    /// unreadable both come back as 0, so a half-read name does not pass for an arc.
    /// </summary>
    [Theory]
    [InlineData("5-1(1)", 5, 1)]
    [InlineData("2-3", 2, 3)]
    [InlineData("10-2", 10, 2)]
    [InlineData("Multiplayer", 0, 0)]
    [InlineData("-1", 0, 0)]
    [InlineData("3-", 0, 0)]
    [InlineData("3-x", 0, 0)]
    [InlineData("a-1", 0, 0)]
    [InlineData("", 0, 0)]
    public void Arc_and_stage_come_from_a_stage_scene_name(string name, int arc, int stage)
        => Assert.Equal((arc, stage), StageDetails.FromSceneName(name));

    [Fact]
    public void Pause_card_stage_lines_prefer_the_level_manager_and_fall_back_to_the_scene_name()
    {
        var catalogue = new Bantaro.Game.Stages.StageSO();
        catalogue.Stages.Add(new Bantaro.Game.Stages.Stage { Arcnumber = 3, stagename = "Ang Himagsikan" });
        // The level manager's numbers win, and the arc number finds the title in the catalogue,
        // shown in capitals.
        Assert.Equal(("ARC 3   |   STAGE 2", "ANG HIMAGSIKAN"), StageDetails.Lines(true, 3, 2, catalogue, "3-2"));
        // Arc 0 from the manager counts as unset, so both numbers come from the scene name; the
        // catalogue has no arc 2, hence the general title.
        Assert.Equal(("ARC 2   |   STAGE 3", "CURRENT ADVENTURE"), StageDetails.Lines(true, 0, 1, catalogue, "2-3"));
        Assert.Equal(("CURRENT GAME", "MULTIPLAYER"), StageDetails.Lines(false, 0, 0, null, "Multiplayer"));
        Assert.Equal(("ARC 5   |   STAGE 1", "CURRENT ADVENTURE"), StageDetails.Lines(false, 0, 0, null, "5-1(1)"));
    }

    /// <summary>
    /// A height of 1080 allows 1080 / 720 = 1.5. The inset still leaves 2300 of width, more than
    /// that scale needs, so the result is unchanged.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 1.0f)]
    [InlineData(2400, 1080, 0, 1.5f)]
    [InlineData(2400, 1080, 100, 1.5f)]
    public void Pause_card_scale_is_bounded_by_the_safe_area_and_the_screen_height(int w, int h, int leftInset, float scale)
        => Assert.Equal(scale, StageDetails.CardScale(new Rect(leftInset, 0, w - leftInset, h), h), 3);

    /// <summary>
    /// Minutes are the whole span and do not roll over into hours, so 75 minutes stay 75; a
    /// negative span reads as zero.
    /// </summary>
    [Theory]
    [InlineData(12, 5, "12:05")]
    [InlineData(75, 3, "75:03")]
    [InlineData(0, 9, "00:09")]
    [InlineData(0, -4, "00:00")]
    public void Refill_countdown_reads_minutes_and_seconds(int minutes, int seconds, string text)
        => Assert.Equal(text, GameOverTexts.Clock(new TimeSpan(0, minutes, seconds)));

    [Fact]
    public void Game_over_texts_follow_the_language_and_the_kind_of_game()
    {
        // The first flag picks English. The second asks for arc and level and outweighs the last
        // one, which otherwise chooses between MULTIPLAYER and the game's name.
        Assert.Equal("ARC 2  /  LEVEL 3", GameOverTexts.StageLine(true, true, 2, 3, false));
        Assert.Equal("YUGTO 2  /  ANTAS 3", GameOverTexts.StageLine(false, true, 2, 3, true));
        Assert.Equal("MULTIPLAYER", GameOverTexts.StageLine(true, false, 0, 0, true));
        Assert.Equal("BANTARO", GameOverTexts.StageLine(false, false, 0, 0, false));
        Assert.Equal("TAPOS NA ANG LABAN", GameOverTexts.Title(false));
        Assert.Equal("Energy remaining: 2/3", GameOverTexts.LivesLeft(true, "2/3"));
        Assert.Equal("No energy left. Refill in 12:05.\nReturn to the map or use an energy refill.", GameOverTexts.NoLives(true, new TimeSpan(0, 12, 5)));
        Assert.Equal("Ubos na ang enerhiya. Mapupuno muli sa loob ng 12:05.\nBumalik sa mapa o gumamit ng Pampuno ng Enerhiya.", GameOverTexts.NoLives(false, new TimeSpan(0, 12, 5)));
    }

    /// <summary>
    /// The map spans 0 to 10 in x and z and is drawn 100 wide around its centre: x 10 gives 10 / 10
    /// x 100 - 50 = 50. The height of 7 plays no part.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 0f, 0f)]      // the middle of the map
    [InlineData(-20f, 30f, -50f, 50f)] // outside: held on the edges
    [InlineData(10f, 0f, 50f, -50f)]
    public void Map_dots_place_world_x_right_and_z_up_within_the_map(float x, float z, float px, float py)
        => Assert.Equal(new Vector2(px, py), MapPlacement.Place(new Vector3(x, 7f, z), new Vector2(0, 0), new Vector2(10, 10), new Vector2(100, 100)));

    /// <summary>
    /// Equal bounds leave no range to divide by, so the fraction is taken as 0 and the dot sits at
    /// -50 on both axes.
    /// </summary>
    [Fact]
    public void A_map_of_no_width_puts_dots_on_its_left_and_bottom_edges()
        => Assert.Equal(new Vector2(-50, -50), MapPlacement.Place(new Vector3(3, 0, 4), new Vector2(1, 1), new Vector2(1, 1), new Vector2(100, 100)));

    [Fact]
    public void Generated_map_square_covers_the_player_and_every_tracked_object_with_a_margin()
    {
        var (min, max, centre, _) = MapPlacement.Overview(Vector3.Zero, Array.Empty<Vector3>());
        Assert.Equal((new Vector2(-22, -22), new Vector2(22, 22)), (min, max)); // 20 + 24
        (min, max, centre, _) = MapPlacement.Overview(Vector3.Zero, new[] { new Vector3(50, 0, 0) });
        // The player takes up 10 to each side, so with an object at 50 the span is -10 to 50 and
        // its middle is 20.
        Assert.Equal(new Vector3(20, 0, 0), centre);
        Assert.Equal(84f, max.X - min.X); // 60 wide + 24
        // The objects spread only 20 in z, but the longer side sets both, so the map stays square.
        Assert.Equal(max.X - min.X, max.Y - min.Y);
    }
}
