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
        Assert.True(_hands.Fight(() => last ? last.gameObject : null, new[] { Key.J }), $"{character}: {last.name} still stands after the attack key");
        Assert.True(died >= 1);
        Assert.True(QuestManager.questManagerinstance!.Enemycount <= before - 1);
        Assert.True(Health.currenthealth > 0f, "the player died in the fight");
    }

    [Fact]
    public void A_mob_of_1_1_that_sees_the_player_attacks_and_hurts_him()
    {
        PlayerHands.NewCharacter(_run, CharacterInfo.CharacterType.Boy);
        Assert.Null(SceneManager.LoadSceneNow("1-1"));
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
