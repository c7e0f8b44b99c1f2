using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Tests.Play;

/// <summary>Fights in the real level 1-1 and a real Survival arena, played through the keyboard and the touch screen.</summary>
[Collection("Engine")]
public class CombatPlayTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly PlayerHands _hands;

    public CombatPlayTests() => _hands = new PlayerHands(_run.Engine);
    public void Dispose() => _run.Dispose();

    private Enemy? NearestMob()
    {
        var p = Controller.Player!.transform.position;
        return EngineObject.FindObjectsOfType<Enemy>().Where(e => e && e.currenthealth > 0f).MinBy(e => Vector3.Distance(e.transform.position, p));
    }

    private playerstate Health => Controller.Player!.GetComponent<playerstate>()!;

    [Theory]
    [InlineData(CharacterInfo.CharacterType.Boy)]
    [InlineData(CharacterInfo.CharacterType.Girl)]
    public void In_1_1_the_attack_and_both_skill_keys_hurt_a_mob_and_the_attack_key_kills_it(CharacterInfo.CharacterType character)
    {
        PlayerHands.NewCharacter(_run, character);
        Assert.Null(SceneManager.LoadSceneNow("1-1"));
        Hud.IntroVideo.Skip(_run.Engine); // an arc's first level opens with its intro
        _hands.Frames(3);
        int before = QuestManager.questManagerinstance!.Enemycount;
        int died = 0;
        Enemy.OnEnemyDied += _ => died++;

        foreach (var key in new[] { Key.J, Key.K, Key.L })
        {
            var mob = NearestMob()!;
            Assert.True(_hands.WalkTowards(() => mob.transform.position, 1.5f), $"could not reach {mob.name}");
            float hp = mob.currenthealth;
            _hands.Tap(key);
            _hands.Frames(100);
            Assert.True(!mob || mob.currenthealth < hp, $"{character}: {key} left {mob.name} at {hp}");
        }

        var last = NearestMob()!;
        Assert.True(_hands.Fight(() => last ? last.gameObject : null, new[] { Key.J }, maxPresses: 150), $"{character}: {last.name} still stands after the attack key");
        Assert.True(died >= 1);
        Assert.True(QuestManager.questManagerinstance!.Enemycount <= before - 1);
        Assert.True(Health.currenthealth > 0f, "the player died in the fight");
    }

    // A swing that the next press started again from its beginning never reached its end, so the boy stayed rooted
    // (and his skills refused) for as long as the attack key came faster than the swing; from just beyond his
    // sword's reach he then cut the air until the raider's darts killed him. Steady frames, and frames as long
    // and uneven as a loaded window's (which hid the fault when one swallowed a press).
    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(1f / 30f, 1f / 30f)]
    [InlineData(0.04f, 0.15f)]
    public void In_1_1_the_boy_pressing_attack_again_and_again_while_walking_at_a_raider_out_of_reach_closes_in_and_hurts_it(float shortest, float longest)
    {
        PlayerHands.NewCharacter(_run, CharacterInfo.CharacterType.Boy);
        Assert.Null(SceneManager.LoadSceneNow("1-1"));
        Hud.IntroVideo.Skip(_run.Engine); // an arc's first level opens with its intro
        _hands.Frames(3);
        var raider = GameObject.Find("Mobs/Mangangayaw 1")!.GetComponent<Enemy>()!;
        // Just beyond the sword's reach, inside the raider's (it stands and throws from there).
        Assert.True(_hands.WalkTowards(() => raider.transform.position, 2.7f), "could not come near the raider");
        float hp = raider.currenthealth;
        var random = new Random(7);
        Assert.True(_hands.PressOn(() => raider.transform.position, Key.J, 0.3f, () => shortest + (float)random.NextDouble() * (longest - shortest), 8f,
            () => !raider || raider.currenthealth < hp), "pressing J for 8 s left the raider unharmed");
        Assert.True(Health.currenthealth > 0f, "the boy died");
    }

    [Fact]
    public void A_mob_of_1_1_that_sees_the_player_attacks_and_hurts_him()
    {
        PlayerHands.NewCharacter(_run, CharacterInfo.CharacterType.Boy);
        Assert.Null(SceneManager.LoadSceneNow("1-1"));
        Hud.IntroVideo.Skip(_run.Engine); // an arc's first level opens with its intro
        _hands.Frames(3);
        // No mob sees the level's start (its opening conversation is left in peace): walk until the nearest one is in sight.
        var near = NearestMob()!;
        Assert.True(_hands.WalkTowards(() => near.transform.position, 8f), $"could not come near {near.name}");
        var state = Health;
        float full = state.currenthealth;
        // Into the nearest mob's sight, short of its reach, then the player stands and waits.
        var mob = NearestMob()!;
        Assert.True(_hands.WalkTowards(() => mob.transform.position, 8f));
        Assert.True(_run.Engine.RunUntil(() => state.currenthealth < full, 60 * 20), "no mob hurt the player in 20 s");
        Assert.Contains(EngineObject.FindObjectsOfType<Enemy>(), e => e.isAttacking && e.target == state.transform);
    }

    // A dodge cut the swing before its end event, so the character stayed rooted after the dash (and the boy's
    // sword stayed live) until another swing was let run to its end.
    [Theory]
    [InlineData(CharacterInfo.CharacterType.Boy)]
    [InlineData(CharacterInfo.CharacterType.Girl)]
    public void In_1_1_a_dodge_during_an_attack_leaves_the_character_free_to_walk_after_the_dash(CharacterInfo.CharacterType character)
    {
        PlayerHands.NewCharacter(_run, character);
        Assert.Null(SceneManager.LoadSceneNow("1-1"));
        Hud.IntroVideo.Skip(_run.Engine); // an arc's first level opens with its intro
        _hands.Frames(3);
        _hands.Tap(Key.J);
        _hands.Frames(8);
        _hands.Tap(Key.Space);
        _hands.Frames(45);
        var from = Controller.Player!.transform.position;
        _hands.Hold(Key.W, 1f);
        Assert.True(Vector3.Distance(Controller.Player!.transform.position, from) > 1f, $"{character}: W moved nothing after the dash");
        var sword = Controller.Player!.GetComponentsInChildren<ColliderHandler>(true).FirstOrDefault();
        if (character == CharacterInfo.CharacterType.Boy) Assert.False(sword!.hitBox!.enabled, "the sword's hit box stayed on after the dash");
    }

    // The card the character left behind on its death was a bare "GAME OVER" with no button: the level could
    // not be started again, nor left, from it.
    [Fact]
    public void In_1_1_a_boy_who_lets_a_raider_strike_falls_and_the_game_over_cards_Try_Again_starts_the_level_again()
    {
        PlayerHands.NewCharacter(_run, CharacterInfo.CharacterType.Boy);
        Assert.Null(SceneManager.LoadSceneNow("1-1"));
        Hud.IntroVideo.Skip(_run.Engine); // an arc's first level opens with its intro
        _hands.Frames(3);
        var raider = GameObject.Find("Mobs/Bagani 2")!;
        Assert.True(_hands.WalkTowards(() => raider.transform.position, 2.5f), "could not come near the raider");
        const string card = "GameOverCard(Clone)/Death backdrop/Safe area/Game over card";
        Assert.True(_run.Engine.RunUntil(() => GameObject.Find(card), 60 * 120), "no game-over card in 120 s");
        Assert.Equal("GAME OVER", GameObject.Find(card + "/Title")!.GetComponent<Bantaro.Platform.UI.Text>()!.text);
        Assert.Equal("ARC 1  /  LEVEL 1", GameObject.Find(card + "/Stage")!.GetComponent<Bantaro.Platform.UI.Text>()!.text);
        // Fallen, the boy strikes no more (he cut on for the 2 s before his removal, and could still kill).
        var bagani = raider.GetComponent<Enemy>()!;
        float hp = bagani.currenthealth;
        var at = Controller.Player!.transform.position;
        _hands.Tap(Key.J);
        _hands.Hold(Key.W, 0.5f);
        _hands.Tap(Key.J);
        _hands.Frames(30);
        Assert.Equal(hp, bagani.currenthealth);
        Assert.True(!Controller.Player || Vector3.Distance(at, Controller.Player!.transform.position) < 0.01f, "the fallen boy walked");
        _hands.Frames(150); // the fallen character is removed after its fall
        Assert.False(Controller.Player);

        _hands.TapOn(GameObject.Find(card + "/Restart")!);
        Assert.True(_run.Engine.RunUntil(() => !GameObject.Find("GameOverCard(Clone)"), 60 * 20), "Try Again left the game-over card up");
        Hud.IntroVideo.Skip(_run.Engine); // the level starts again from its intro
        Assert.True(_run.Engine.RunUntil(() => Controller.Player, 60 * 20), "Try Again did not start the level again");
        _hands.Frames(3);
        Assert.Equal("1-1", SceneManager.GetActiveScene().name);
        Assert.Equal(Health.maxhealth, Health.currenthealth);
        Assert.Equal(4, EngineObject.FindObjectsOfType<Enemy>().Count(e => e.currenthealth > 0f));
    }

    [Fact]
    public void A_survival_run_pauses_with_Escape_ends_in_death_under_rising_damage_and_its_back_button_leads_to_the_menu()
    {
        PlayerHands.NewCharacter(_run, CharacterInfo.CharacterType.Boy);
        // What the menu's Survival button does, on a fixed arena.
        SurvivalManager.StartSurvivalOnLoad = true;
        SurvivalLoader.LoadScene("1-1");
        var survival = StartRun();

        // Escape pauses the run (the clock stands) and resumes it.
        _hands.Frames(60);
        var pause = EngineObject.FindObjectOfType<Bantaro.Game.UI.Buttons>()!.Pausemenu!;
        _hands.Tap(Key.Escape);
        Assert.True(pause.activeInHierarchy, "Escape did not pause the run");
        float clock = survival.elapsed;
        _hands.Frames(120);
        Assert.Equal(clock, survival.elapsed);
        _hands.Tap(Key.Escape);
        Assert.False(pause.activeInHierarchy);

        // Fight back with the attack key until the crowd wins.
        for (int i = 0; i < 60 * 150 / 30 && !survival.gameOverPanel!.activeInHierarchy; i++)
        {
            _hands.Tap(Key.J);
            _hands.Frames(28);
        }
        Assert.True(survival.gameOverPanel!.activeInHierarchy, $"still alive after {survival.elapsed:0} s, x{survival.difficultyMultiplier}");
        Assert.True(Health.isdead);
        Console.WriteLine($"Survival: died after {survival.elapsed:0.0} s at x{survival.difficultyMultiplier}, {survival.score} kills");
        Assert.InRange(survival.elapsed, 10f, 90f);
        Assert.True(survival.difficultyMultiplier >= 2, "died before the damage rose");

        _hands.TapOn(GameObject.Find("BackButton")!);
        Assert.True(_run.Engine.RunUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 600));
        Assert.False(SurvivalManager.IsSurvivalMode);
    }

    [Fact]
    public void A_survival_crowd_does_not_push_the_player_through_the_arena_wall()
    {
        PlayerHands.NewCharacter(_run, CharacterInfo.CharacterType.Boy);
        // A player who takes a long time to die, so the whole crowd gathers round him.
        var record = Bantaro.Platform.Json.FieldJson.Serialize(SturdyRecord());
        File.WriteAllText(_run.PlayerFile, record);
        SurvivalManager.StartSurvivalOnLoad = true;
        SurvivalLoader.LoadScene("1-1");
        var survival = StartRun();

        // Back against the arena's west wall, then stand there.
        var face = WestWallFace();
        Assert.True(_hands.WalkTowards(() => new Vector3(face + 0.7f, 0, Controller.Player!.transform.position.Z), 0.4f, 60 * 30), "could not reach the wall");
        var player = Controller.Player!.transform;
        float minX = float.MaxValue;
        for (int f = 0; f < 60 * 40 && survival.running; f++)
        {
            _hands.Frames(1);
            minX = MathF.Min(minX, player.position.X);
        }
        Assert.True(survival.spawnedEnemies.Count(e => e && Vector3.Distance(e.transform.position, player.position) < 3f) >= 3, $"the crowd never gathered round {player.position} (wall at {face}, {survival.elapsed:0} s)");
        // the capsule (radius 0.35) touching the wall stands 0.35 inside its face
        Assert.True(minX > face + 0.25f, $"the player was pushed to x = {minX}, into or through the wall at {face}");
        Assert.True(player.position.Y > -0.5f);
    }

    // The inner face of the long north-south wall farthest west among the stage's solid colliders.
    private static float WestWallFace()
    {
        var walls = EngineObject.FindObjectsOfType<BoxCollider>()
            .Where(c => !c.isTrigger && c.bounds.size.Y >= 1.5f && c.bounds.size.X < 2f && c.bounds.size.Z > 20f)
            .OrderBy(c => c.bounds.center.X).ToList();
        Assert.NotEmpty(walls);
        return walls[0].bounds.max.X;
    }

    private static Playerdata SturdyRecord()
    {
        var record = DataAsset.CreateInstance<Playerdata>();
        Bantaro.Platform.Json.FieldJson.Populate(File.ReadAllText(Path.Combine(Engine.Current.DataDir, "player.txt")), record);
        record.CharacterInfo.Health = 1_000_000;
        return record;
    }

    // Taps through the stage's opening dialogue and the ready card's start button.
    private SurvivalManager StartRun()
    {
        SurvivalManager? survival = null;
        for (int f = 0; f < 60 * 60 && !(survival is { readyPanel.activeInHierarchy: true }); f++)
        {
            if (EngineObject.FindObjectsOfType<Bantaro.Game.UI.ClickBinding>().FirstOrDefault(b => b.method == "displaysentence" && b.gameObject.activeInHierarchy) is { } box) _hands.TapOn(box.gameObject);
            else _hands.Frames(1);
            survival = EngineObject.FindObjectOfType<SurvivalManager>();
        }
        Assert.True(survival is { readyPanel.activeInHierarchy: true }, "no ready card");
        _hands.TapOn(GameObject.Find("Start SurvivalButton")!);
        Assert.True(survival!.running);
        return survival;
    }
}
