/*
 * Runs buff assets through Controller.Skill3 on an engine stepped by hand and checks what each
 * buff changes, for how long, and what stays unchanged. Every test starts TestEngine first, saves
 * a player record through PlayerFixture, and only then builds the character, because building it
 * steps the running engine. Results are read from the controller's flags, from RunBuffs and
 * PlayerStats for attack, and from the playerstate component for defense and health.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Tests.Player;

[Collection("Engine")]
public class BuffTests
{
    private const float Frame = 0.1f;

    /// <summary>
    /// Steps Engine.Current once, so an engine must already be running. The buff is assigned after
    /// that frame, which leaves the components one frame without it.
    /// </summary>
    private static Controller Character(BuffSO buff)
    {
        var c = new GameObject("Player") { tag = "Player" }.AddComponent<Controller>();
        c.gameObject.AddComponent<playerstate>();
        Engine.Current.Step(Frame);
        c.buffSO = buff;
        return c;
    }

    [Fact]
    public void An_attack_buff_raises_the_attack_for_its_time_while_a_save_keeps_the_base_value()
    {
        using var run = TestEngine.Start();
        var record = PlayerFixture.Save(attack: 20);
        var buff = DataAsset.CreateInstance<AttackBuffSO>();
        var player = Character(buff);

        player.Skill3();
        Assert.True(player.activated);
        // The buff adds 10 to the base 20. The raised value shows in RunBuffs and in the damage of
        // PlayerStats, while the record itself must stay at 20.
        Assert.Equal(30, RunBuffs.Attack(record));
        Assert.Equal(20, record.CharacterInfo.Attack);
        Assert.Equal(30f, PlayerStats.Local(record).damage);

        SaveGame.Instance!.SaveData(record);
        var saved = DataAsset.CreateInstance<Playerdata>();
        // Reads the written file back into a fresh Playerdata, so the check covers what reached
        // the disk and not the record in memory.
        FieldJson.Populate(File.ReadAllText(SaveGame.GetPlayerFilePath()), saved);
        Assert.Equal(20, saved.CharacterInfo.Attack);

        // Five seconds counted down on a manual 0.1 s clock: removed on the first frame past them.
        run.Engine.Run(51, Frame);
        // 51 frames are 5.1 s and the buff is still on; two more frames must be enough to end it.
        // The cooldown outlasts the buff, as the last check shows.
        Assert.True(player.activated);
        run.Engine.Run(2, Frame);
        Assert.False(player.activated);
        Assert.Equal(20, RunBuffs.Attack(record));
        Assert.True(player.isSkill3OnCooldown);
    }

    [Fact]
    public void A_buff_still_running_when_the_character_goes_ends_with_it()
    {
        using var run = TestEngine.Start();
        var record = PlayerFixture.Save(attack: 20);
        var player = Character(DataAsset.CreateInstance<AttackBuffSO>());
        player.Skill3();
        EngineObject.Destroy(player.gameObject);
        // Gives the engine a frame to carry out the destruction before the attack is read.
        run.Engine.Step(Frame);
        Assert.Equal(20, RunBuffs.Attack(record));
    }

    [Fact]
    public void The_usable_item_is_refused_without_a_buff_during_an_attack_or_on_cooldown()
    {
        using var run = TestEngine.Start();
        var record = PlayerFixture.Save(attack: 20);
        var player = Character(DataAsset.CreateInstance<AttackBuffSO>());
        player.isAttacking = true;
        player.Skill3();
        Assert.False(player.activated);
        player.isAttacking = false;
        player.buffSO = null;
        player.Skill3();
        // No frame runs between the two refused calls, so this covers both: a cooldown started by
        // either one would still be on here.
        Assert.False(player.isSkill3OnCooldown);
    }

    [Fact]
    public void A_defense_buff_raises_the_player_states_defense_for_its_time()
    {
        using var run = TestEngine.Start();
        PlayerFixture.Save(defense: 10);
        var player = Character(DataAsset.CreateInstance<DefenseBuffSO>());
        var state = player.GetComponent<playerstate>()!;
        player.Skill3();
        Assert.Equal(15, state.defense);
        run.Engine.Run(60, Frame);
        Assert.Equal(10, state.defense);
    }

    /// <summary>
    /// Each heal adds 60, capped at the saved maximum of 200. From 150 the first heal would give
    /// 210 and stops at 200; from 20 the steps are 80, 140 and 200.
    /// </summary>
    [Theory]
    [InlineData(150f, new[] { 200f, 200f, 200f })]
    [InlineData(20f, new[] { 80f, 140f, 200f })]
    [InlineData(200f, new[] { 200f, 200f, 200f })]
    public void Regeneration_heals_every_two_seconds_never_past_the_maximum(float start, float[] afterTicks)
    {
        using var run = TestEngine.Start();
        PlayerFixture.Save(health: 200);
        var player = Character(DataAsset.CreateInstance<RegenBuffSo>());
        var state = player.GetComponent<playerstate>()!;
        state.currenthealth = start;
        var seen = new List<float>();
        player.Skill3();                      // first heal at once
        seen.Add(state.currenthealth);
        run.Engine.Run(20, Frame);            // 2 s
        seen.Add(state.currenthealth);
        run.Engine.Run(20, Frame);            // 4 s
        seen.Add(state.currenthealth);
        run.Engine.Run(40, Frame);            // the 6 s check ends it
        Assert.Equal(afterTicks, seen.ToArray());
        Assert.Equal(afterTicks[^1], state.currenthealth);
    }
}
