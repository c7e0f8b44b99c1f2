/*
 * Drives BossStateMachine against a FakeBoss whose distance, target and health are set by hand, so
 * no engine is needed. Each test enters a starting state, calls Update a counted number of times,
 * and reads the current state's type name together with the flags and counters the fake recorded.
 * Since one Update can pass through several states, the tests check what holds after it and not
 * each step between. The numbers rest on a look radius of 10, an attack radius of 2 and a maximum
 * health of 200.
 */
using Bantaro.Game.Enemies;

namespace Bantaro.Game.Tests.Enemies;

public class BossStateMachineTests
{
    /// <summary>
    /// setUp runs before the machine enters its first state, so entry code already sees the
    /// arranged boss.
    /// </summary>
    private static (FakeBoss boss, BossStateMachine machine) Start(BossBaseState state, Action<FakeBoss>? setUp = null)
    {
        var boss = new FakeBoss();
        setUp?.Invoke(boss);
        var machine = new BossStateMachine(boss);
        machine.ChangeState(state);
        return (boss, machine);
    }

    private static string Name(BossStateMachine m) => m.currentState!.GetType().Name;

    // from state, target?, distance, health, enraged before -> state after one update
    [Theory]
    [InlineData("Idle", false, 0f, 200f, false, "BossIdleState")]
    [InlineData("Idle", true, 10f, 200f, false, "BossChaseState")]   // the look radius itself counts as seen
    [InlineData("Idle", true, 10.5f, 200f, false, "BossIdleState")]
    [InlineData("Chase", false, 0f, 200f, false, "BossIdleState")]
    [InlineData("Chase", true, 11f, 200f, false, "BossIdleState")]
    [InlineData("Chase", true, 2f, 200f, false, "BossAttackState")]  // the attack radius itself counts as in reach
    [InlineData("Chase", true, 5f, 200f, false, "BossChaseState")]
    [InlineData("Attack", false, 0f, 50f, false, "BossIdleState")]
    [InlineData("Attack", true, 5f, 200f, false, "BossChaseState")]
    [InlineData("Attack", true, 5f, 50f, false, "BossChaseState")]   // back to chase stops before the health rows
    [InlineData("Attack", true, 11f, 90f, false, "BossAttackState")] // out of sight: chase, then enrage lands in attack
    [InlineData("Attack", true, 1f, 150f, false, "BossAttackState")]
    [InlineData("Attack", true, 1f, 100f, false, "BossAttackState")]
    public void One_update_follows_the_transition_table(string from, bool hasTarget, float d, float health, bool enraged, string expected)
    {
        // Any name other than "Idle" or "Chase" gives the attack state, so a misspelt row would
        // silently test attack.
        BossBaseState state = from switch { "Idle" => new BossIdleState(), "Chase" => new BossChaseState(), _ => new BossAttackState() };
        var (boss, machine) = Start(state, b => { b.HasTarget = hasTarget; b.Distance = d; b.currenthealth = health; b.enraged = enraged; });
        machine.Update();
        Assert.Equal(expected, Name(machine));
    }

    [Fact]
    public void Entering_and_leaving_states_sets_the_movement_flags_and_the_agent()
    {
        // A distance of 5 lies between the attack radius and the look radius, so the boss sees its
        // target but cannot reach it.
        var (boss, machine) = Start(new BossIdleState(), b => b.Distance = 5f);
        Assert.False(boss.isRunning || boss.isAttacking);
        machine.Update();
        Assert.True(boss.isRunning);
        Assert.False(boss.AgentStopped);
        // The first update only switched to chase, setting the flags and releasing the agent. The
        // chase order itself is given by this second one.
        machine.Update();
        Assert.Equal(1, boss.Chases);

        // 1.5 is inside the attack radius. Entering attack stops the agent and turns the boss
        // once.
        boss.Distance = 1.5f;
        machine.Update();
        Assert.Equal("BossAttackState", Name(machine));
        Assert.True(boss.isAttacking);
        Assert.False(boss.isRunning);
        Assert.True(boss.AgentStopped);
        Assert.Equal(1, boss.Rotations);

        // Staying in attack never turns the boss again.
        machine.Update();
        machine.Update();
        Assert.Equal(1, boss.Rotations);

        // Leaving attack must clear its flag, and entering chase must set the running flag, within
        // the same update.
        boss.Distance = 6f;
        machine.Update();
        Assert.False(boss.isAttacking);
        Assert.True(boss.isRunning);
    }

    [Fact]
    public void Enrage_happens_once_and_the_heal_once_with_no_cap()
    {
        // 60 of 200 is under both limits, half (100) and a third (about 66.7), so enrage and heal
        // are due at once and their order shows.
        var (boss, machine) = Start(new BossAttackState(), b => { b.Distance = 1f; b.currenthealth = 60f; });

        // One hit from above half to below a third: enrage in this update, heal in the next.
        machine.Update();
        Assert.True(boss.enraged);
        Assert.True(boss.Aura);
        Assert.Equal(30, boss.damage);
        // Enrage multiplies the fake's speed of 4 by 1.3, giving 5.2; the comparison is to four
        // decimals because of float rounding.
        Assert.Equal(4f * 1.3f, boss.Speed, 4);
        Assert.Equal(0.8f, boss.AttackInterval);
        Assert.False(boss.Healed);
        Assert.Equal(60f, boss.currenthealth);
        Assert.Equal("BossAttackState", Name(machine));

        machine.Update();
        Assert.True(boss.Healed);
        // The heal adds 150 to the 60 left, and the result is not clamped.
        Assert.Equal(210f, boss.currenthealth);   // above the maximum of 200

        // 40 is below both limits again, but enraged and Healed are already set, so two more
        // updates change neither health nor damage.
        boss.currenthealth = 40f;
        machine.Update();
        machine.Update();
        Assert.Equal(40f, boss.currenthealth);
        Assert.Equal(30, boss.damage);
        Assert.True(boss.isAttacking);
        Assert.Equal("BossAttackState", Name(machine));
    }

    [Fact]
    public void Enrage_out_of_sight_passes_through_attack_and_chases_in_the_next_update()
    {
        // At 15 the target is out of sight and 90 is under half health. The move to chase is
        // overtaken by enrage, which hands back to attack. In the second update 90 is still above
        // a third, so no heal intervenes and the chase stands.
        var (boss, machine) = Start(new BossAttackState(), b => { b.Distance = 15f; b.currenthealth = 90f; });
        machine.Update();
        Assert.True(boss.enraged);
        Assert.Equal("BossAttackState", Name(machine));
        machine.Update();
        Assert.Equal("BossChaseState", Name(machine));
    }

    [Fact]
    public void An_idle_boss_without_a_target_looks_for_one_again()
    {
        // The distance of 3 is already within sight, so the missing target is the only thing
        // keeping the boss idle.
        var (boss, machine) = Start(new BossIdleState(), b => { b.HasTarget = false; b.Distance = 3f; });
        machine.Update();
        Assert.Equal(1, boss.LookUps);
        Assert.Equal("BossIdleState", Name(machine));

        boss.TargetAppearsOnLookUp = true;
        // The look-up and the change to chase happen in the same update once a target is found.
        machine.Update();
        Assert.Equal("BossChaseState", Name(machine));
    }

    [Fact]
    public void A_change_made_while_entering_stands()
    {
        // Entering heal or enrage itself changes to attack. The outer ChangeState must not write
        // its own state over that nested change when it resumes.
        var (_, machine) = Start(new BossHealState());
        Assert.IsType<BossAttackState>(machine.currentState);
        machine.ChangeState(new BossEnrageState());
        Assert.IsType<BossAttackState>(machine.currentState);
    }
}
