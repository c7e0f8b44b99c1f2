/*
 * Tests the decisions around death and networking as pure functions that take the situation as
 * values and return a plan or a verdict. DeathRules.Plan lists the steps of a death in order,
 * WeaponSpawnRules.Choose names the weapon the server may spawn, and HealthReportRules decides
 * whether a reported health value counts. The last two also give a refusal text. ClampForReport
 * belongs before Accept, as it brings a value into the range that Accept allows.
 */
using Bantaro.Game.Player;
using static Bantaro.Game.Player.DeathStep;

namespace Bantaro.Game.Tests.Player;

public class DeathAndNetworkRulesTests
{
    /// <summary>
    /// The leading values are: networked, owned by this client, health, already dead. Flags a row
    /// does not name are off. Offline, the life is spent before the event and the card comes last;
    /// networked, only the owner acts, and the adventure flags add no step. Death means health of 0
    /// or less, a comparison that NaN fails.
    /// </summary>
    public static TheoryData<string, DeathSituation, DeathStep[]> Deaths => new()
    {
        { "adventure with a life: life, event, card", new(false, true, 0f, false, UsesAdventureLives: true, HasEnergyService: true, HasGameOverCard: true), new[] { MarkDead, UseLife, RaiseOnPlayerDeath, ShowGameOverCard } },
        { "survival: event only, no card", new(false, true, -3f, false, HasGameOverCard: true, SurvivalActive: true), new[] { MarkDead, RaiseOnPlayerDeath } },
        { "no energy service: no life spent", new(false, true, 0f, false, UsesAdventureLives: true, HasGameOverCard: true), new[] { MarkDead, RaiseOnPlayerDeath, ShowGameOverCard } },
        { "no card template: event but no card", new(false, true, 0f, false, UsesAdventureLives: true, HasEnergyService: true), new[] { MarkDead, UseLife, RaiseOnPlayerDeath } },
        { "already dead: nothing more", new(false, true, -1f, true, UsesAdventureLives: true, HasEnergyService: true, HasGameOverCard: true), Array.Empty<DeathStep>() },
        { "alive: nothing", new(false, true, 0.01f, false, HasGameOverCard: true), Array.Empty<DeathStep>() },
        { "not a number never counts as dead", new(false, true, float.NaN, false), Array.Empty<DeathStep>() },
        { "network owner: animation, HUD card, statuses off, despawn", new(true, true, 0f, false, HasAnimatorManager: true, HasHudGameOver: true, StatusesOutsidePanel: true), new[] { MarkDead, PlayDeathAnimation, ShowHudGameOver, HideStatuses, RequestDespawn } },
        { "network owner without HUD", new(true, true, 0f, false), new[] { MarkDead, RequestDespawn } },
        { "network copy of another player: nothing", new(true, false, 0f, false, HasHudGameOver: true), Array.Empty<DeathStep>() },
        { "network: no life and no event even in adventure", new(true, true, 0f, false, UsesAdventureLives: true, HasEnergyService: true, HasGameOverCard: true), new[] { MarkDead, RequestDespawn } },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_death_runs_its_steps_in_order_and_only_once(string name, DeathSituation situation, DeathStep[] expected)
    {
        // SequenceEqual compares the order as well as the steps, so a plan with the right steps in
        // another order fails.
        Assert.True(expected.SequenceEqual(DeathRules.Plan(situation)), $"{name}: {string.Join(",", DeathRules.Plan(situation))}");
        // Repeats each row as already dead. Since MarkDead leads every plan that is not empty, a
        // second look at the same death must yield nothing.
        Assert.Empty(DeathRules.Plan(situation with { IsDead = true }));
    }

    /// <summary>
    /// Serves as the weapon lookup handed to Choose. A name outside this set is refused, which
    /// covers both the other template and the path with "..".
    /// </summary>
    private static readonly HashSet<string> Known = new() { "Sword", "Book" };

    /// <summary>
    /// The three numbers are the sender, the client id it claims and the owner of the character;
    /// all must agree. Each refused row departs from the accepted first row to isolate one reason.
    /// </summary>
    [Theory]
    [InlineData("own entry's known weapon", 5ul, 5ul, 5ul, true, "Sword", false, "Sword")]
    [InlineData("client id of another client", 5ul, 6ul, 5ul, true, "Sword", false, null)]
    [InlineData("sender does not own the character", 5ul, 5ul, 6ul, true, "Sword", false, null)]
    [InlineData("sender has no roster entry", 5ul, 5ul, 5ul, false, "", false, null)]
    [InlineData("a second weapon for the same character", 5ul, 5ul, 5ul, true, "Sword", true, null)]
    [InlineData("a template that is no weapon", 5ul, 5ul, 5ul, true, "StageMinimap", false, null)]
    [InlineData("a path out of the weapon folder", 5ul, 5ul, 5ul, true, "../Prefabs/Sword", false, null)]
    [InlineData("an empty weapon name", 5ul, 5ul, 5ul, true, "", false, null)]
    public void The_server_spawns_only_the_senders_own_known_weapon_once(string name, ulong sender, ulong claimed, ulong owner, bool hasEntry, string entryPath, bool already, string? expected)
    {
        var chosen = WeaponSpawnRules.Choose(sender, claimed, owner, hasEntry, entryPath, already, Known.Contains, out var refusal);
        Assert.True(expected == chosen, $"{name}: {chosen} ({refusal})");
        // A refusal text is present exactly when no weapon was chosen.
        Assert.Equal(expected is null, refusal != "");
    }

    /// <summary>
    /// The call below passes 0 as the server's id and 200 as the maximum. The server may report for
    /// any character but is held to the same range: infinity from sender 0 is refused. NaN is
    /// refused as well.
    /// </summary>
    [Theory]
    [InlineData("owner within range", 3ul, 3ul, 120f, true)]
    [InlineData("server for any character", 0ul, 3ul, 0f, true)]
    [InlineData("another client", 4ul, 3ul, 50f, false)]
    [InlineData("above the maximum", 3ul, 3ul, 201f, false)]
    [InlineData("below zero", 3ul, 3ul, -1f, false)]
    [InlineData("not a number", 3ul, 3ul, float.NaN, false)]
    [InlineData("infinite", 0ul, 3ul, float.PositiveInfinity, false)]
    public void A_health_report_is_accepted_from_the_owner_or_server_within_range(string name, ulong sender, ulong owner, float value, bool accepted)
    {
        Assert.True(accepted == HealthReportRules.Accept(sender, owner, 0ul, value, 200f, out var refusal), $"{name}: {refusal}");
    }

    [Fact]
    public void A_lethal_hit_is_reported_as_zero_so_the_server_accepts_it()
    {
        // 20 - 34 = -14 is raised to 0. Sent as it is, it would be refused as below zero, and the
        // server would not accept the lethal hit.
        float sent = HealthReportRules.ClampForReport(20f - 34f, 200f);
        Assert.Equal(0f, sent);
        Assert.True(HealthReportRules.Accept(3, 3, 0, sent, 200f, out _));
    }
}
