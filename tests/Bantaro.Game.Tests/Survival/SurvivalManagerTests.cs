/*
 * Drives SurvivalManager through its whole life in a SurvivalArena: flag taken, ready card, run,
 * death and game over, and removal. Time passes only through Step and Engine.Run, so each check
 * depends on the frames counted before it. Kills are made by setting an enemy's currenthealth to 0
 * and then running frames so that the manager notices. StartSurvivalOnLoad, IsSurvivalMode and
 * IsSurvivalActive are static, which is why these tests share the Engine collection.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Enemy = Bantaro.Game.Enemies.Enemy;

namespace Bantaro.Game.Tests.Survival;

[Collection("Engine")]
public class SurvivalManagerTests
{
    /// <summary>
    /// Without the flag the manager is already disabled and has no HUD when the arena is ready,
    /// before any frame. The 3 s afterwards cover a full spawn interval, so an empty list means no
    /// spawner is running.
    /// </summary>
    [Fact]
    public void Without_the_flag_the_stage_plays_as_an_adventure_level_and_leaves_the_mode_alone()
    {
        using var a = new SurvivalArena(flag: false);
        SurvivalManager.IsSurvivalMode = true;   // some other owner's session
        Assert.False(a.Manager.enabled);
        Assert.False(a.Manager.hudBuilt);
        Assert.True(SurvivalManager.IsSurvivalMode);
        Assert.False(SurvivalManager.IsSurvivalActive);
        a.Step(3f);
        Assert.Empty(a.Manager.spawnedEnemies);
    }

    [Fact]
    public void A_session_shows_the_ready_card_then_a_run_spawns_on_the_ring_counts_kills_and_stops_at_the_cap()
    {
        using var a = new SurvivalArena();
        // The flag is used up as soon as the component is added, so a later load does not start a
        // session by accident.
        Assert.False(SurvivalManager.StartSurvivalOnLoad);
        Assert.True(SurvivalManager.IsSurvivalMode);
        Assert.False(SurvivalManager.IsSurvivalActive);
        var hud = a.Manager.transform.Find("SurvivalHud")!;
        Assert.Equal(SurvivalManager.HudSortingOrder, hud.GetComponent<Canvas>()!.sortingOrder);
        Assert.False(a.Manager.readyPanel!.activeSelf);
        a.Step(1.0f);
        Assert.False(a.Manager.readyPanel.activeSelf);   // 1.2 s after the player is there
        a.ToReady();
        Assert.False(a.Manager.scoreTimeHud!.activeSelf);

        a.Manager.OnStartClicked();
        Assert.True(SurvivalManager.IsSurvivalActive);
        Assert.False(a.Manager.readyPanel.activeSelf);
        Assert.True(a.Manager.scoreTimeHud.activeSelf);
        a.Engine.Run(1);
        var first = Assert.Single(a.Spawned());   // in the run's first frame
        float d = Vector2.Distance(new Vector2(first.transform.position.X, first.transform.position.Z), Vector2.Zero);
        // The player stands at the origin, so the distance from zero is the distance from the
        // player. The ring runs from 6 to 14, with half a unit of slack at each end.
        Assert.InRange(d, 6f - 0.5f, 14f + 0.5f);
        Assert.True(first.excludeFromQuestTracking);

        // Killing one counts; the run's damage after its 0.2 s wait is the definition's at multiplier 1.
        a.Step(0.3f);
        Assert.Equal(5, first.damage);
        first.currenthealth = 0f;
        a.Engine.Run(2);
        Assert.Equal(1, a.Manager.score);
        Assert.Equal("Kills: 1", a.Manager.scoreText!.text);

        // One attempt every 3 s, never more than 12 alive.
        a.Manager.maxConcurrentEnemies = 2;
        a.Step(3.1f);
        Assert.Single(a.Spawned());
        a.Step(3f);
        Assert.Equal(2, a.Spawned().Count);
        a.Step(6.2f);
        Assert.Equal(2, a.Spawned().Count);
        Assert.StartsWith("00:1", a.Manager.timeText!.text);
    }

    [Fact]
    public void Difficulty_rises_every_ten_seconds_for_enemies_spawned_after_the_step_and_the_banner_timer_restarts()
    {
        using var a = new SurvivalArena();
        a.ToReady();
        // The first spawn still comes at once, and the next timed one is far beyond the test, so
        // each further enemy comes from a direct call.
        a.Manager.spawnInterval = 1000f;   // spawns only when asked below
        a.Manager.OnStartClicked();
        a.Engine.Run(1);
        var early = Assert.Single(a.Spawned());

        // One frame plus 9.9 s puts the run at about 9.92 s; the 0.2 s that follow carry it past
        // 10 s and raise the multiplier.
        a.Step(9.9f);
        a.Manager.TrySpawnEnemy();   // a moment before the step
        var justBefore = a.Spawned().Last();
        a.Step(0.2f);
        Assert.Equal(2, a.Manager.difficultyMultiplier);
        Assert.True(a.Manager.difficultyPopup!.activeSelf);
        Assert.Equal("DIFFICULTY UP!  x2 DAMAGE", a.Manager.difficultyPopupText!.text);
        a.Manager.TrySpawnEnemy();
        var after = a.Spawned().Last();
        a.Step(0.3f);
        // The second enemy's 0.2 s wait ends after the step, yet its damage stays 5. The
        // multiplier is therefore taken at the spawn and not when the damage is applied.
        Assert.Equal(new[] { 5, 5, 10 }, new[] { early.damage, justBefore.damage, after.damage });

        // A second banner while the first is up keeps it for a full 2 s from then.
        a.Step(1.5f);
        a.Manager.ShowDifficultyPopup();
        a.Step(1.5f);
        Assert.True(a.Manager.difficultyPopup.activeSelf);
        a.Step(0.7f);
        Assert.False(a.Manager.difficultyPopup.activeSelf);
    }

    [Fact]
    public void The_player_s_death_ends_the_run_saves_a_new_best_and_later_kills_do_not_count()
    {
        using var a = new SurvivalArena(bestKills: 1);
        var state = a.Player.gameObject.AddComponent<playerstate>();
        a.ToReady();
        a.Manager.OnStartClicked();
        a.Engine.Run(1);
        var mob = a.Spawned()[0];
        mob.currenthealth = 0f;
        a.Engine.Run(2);
        a.Manager.TrySpawnEnemy();
        a.Manager.TrySpawnEnemy();
        a.Engine.Run(1);
        foreach (var e in a.Spawned().Take(1)) e.currenthealth = 0f;
        a.Engine.Run(2);
        Assert.Equal(2, a.Manager.score);
        // Carries the run past a minute, to about 64 s, so that the card's time shows a minutes
        // part.
        a.Step(64f);

        state.currenthealth = 0f;
        a.Engine.Run(2);
        Assert.False(a.Manager.running);
        Assert.True(a.Manager.gameOverPanel!.activeSelf);
        Assert.True(SurvivalManager.IsSurvivalActive);   // until the scene goes
        Assert.Equal(2, a.Record.SurvivalBestKills);
        // Read back from the file to prove that the best reached the disk; spaces are removed so
        // that the JSON layout doesn't matter.
        Assert.Contains("\"SurvivalBestKills\":2", File.ReadAllText(SaveGame.GetPlayerFilePath()).Replace(" ", ""));
        Assert.StartsWith("Kills: 2\nTime survived: 01:0", a.Manager.finalStatsText!.text);
        Assert.EndsWith("Personal best: 2 kills\nVerify your email to sync your best to the Survival leaderboard.", a.Manager.finalStatsText.text);

        // The enemies left over die after the run has ended, so neither the score nor the clock
        // may move.
        string clock = a.Manager.timeText!.text;
        foreach (var e in a.Spawned()) e.currenthealth = 0f;
        a.Step(1f);
        Assert.Equal(2, a.Manager.score);
        Assert.Equal(clock, a.Manager.timeText.text);
    }

    /// <summary>
    /// No kills means no write at all. Three kills don't beat 9 but still write the file. Twelve
    /// would beat it, but the failed save puts 9 back in the record as well as on the card.
    /// </summary>
    public static TheoryData<int, int, bool, int, bool> Saves => new()
    {
        // kills, stored best, save fails -> best shown, player.txt written
        { 0, 9, false, 9, false },
        { 3, 9, false, 9, true },
        { 12, 9, true, 9, false },
    };

    [Theory, MemberData(nameof(Saves))]
    public void The_best_is_saved_whenever_there_are_kills_and_put_back_when_the_save_fails(int kills, int stored, bool fails, int best, bool written)
    {
        using var a = new SurvivalArena(bestKills: stored);
        // A folder at the save path makes the write fail, and File.Exists is false for a folder,
        // so the "written" check holds in that case too.
        if (fails) Directory.CreateDirectory(SaveGame.GetPlayerFilePath());   // the write cannot replace a folder
        a.ToReady();
        a.Manager.StartRun();
        // The score is set by hand and the death handled directly, with no frame between, so the
        // save and the text must be complete when the call returns.
        a.Manager.score = kills;
        a.Manager.HandlePlayerDeath();
        Assert.Equal(best, a.Record.SurvivalBestKills);
        Assert.Equal(written, File.Exists(SaveGame.GetPlayerFilePath()));
        Assert.Contains("Personal best: " + best + " kills", a.Manager.finalStatsText!.text);
        Assert.Equal(fails, a.Manager.finalStatsText.text.Contains("\nCould not save this best score."));
    }

    [Fact]
    public void Without_a_player_the_ready_card_comes_after_thirty_seconds_and_nothing_spawns()
    {
        using var a = new SurvivalArena(player: false);
        // The wait for a player gives up after 30 s and the usual 1.2 s follows, so the card is
        // due at about 31.2 s: not at 29 s, but there at 31.5 s.
        a.Step(29f);
        Assert.False(a.Manager.readyPanel!.activeSelf);
        a.Step(2.5f);
        Assert.True(a.Manager.readyPanel.activeSelf);
        a.Manager.OnStartClicked();
        // 4 s cover the first attempt and the one at 3 s; with no player to spawn around, both
        // must come to nothing.
        a.Step(4f);
        Assert.Empty(a.Manager.spawnedEnemies);
    }

    [Fact]
    public void The_help_overlay_is_built_once_and_shown_in_front_of_the_ready_card()
    {
        using var a = new SurvivalArena();
        a.ToReady();
        var root = a.Manager.transform.Find("SurvivalHud")!;
        var help = root.Find("SurvivalReady/Card/?Button")!.GetComponent<Button>()!;
        Pointer.Press(help);
        var overlay = a.Manager.infoOverlay!;
        // Later siblings are drawn on top, so being last puts the overlay in front of the ready
        // card.
        Assert.Equal(root.childCount - 1, overlay.transform.GetSiblingIndex());
        Assert.Equal(SurvivalManager.InfoBody, overlay.transform.Find("Card/Body")!.GetComponent<Text>()!.text);
        Pointer.Press(overlay.transform.Find("Card/CloseButton")!.GetComponent<Button>()!);
        Assert.False(overlay.activeSelf);
        Pointer.Press(help);
        Assert.Same(overlay, a.Manager.infoOverlay);
        Assert.True(overlay.activeSelf);
        // The true argument includes inactive objects, so a hidden second copy would be found as
        // well.
        Assert.Single(root.GetComponentsInChildren<Transform>(true), t => t.name == "SurvivalInfoOverlay");
    }

    [Fact]
    public void Leaving_the_arena_ends_the_session_and_clears_both_flags()
    {
        using var a = new SurvivalArena();
        a.ToReady();
        a.Manager.OnStartClicked();
        EngineObject.Destroy(a.Manager.gameObject);
        // Destroy takes effect during the frame, so the flags are cleared only once one has run.
        a.Engine.Run(1);
        Assert.False(SurvivalManager.IsSurvivalMode);
        Assert.False(SurvivalManager.IsSurvivalActive);
    }
}
