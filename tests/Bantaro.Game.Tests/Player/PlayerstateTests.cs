/*
 * Checks how playerstate treats death, gear and experience on a character built without a scene.
 * In each test PlayerFixture.Save runs before playerstate is added, because the maximum health is
 * taken from the record at once. The death test also sets up level and energy managers, steps one
 * frame, then drives the health to zero by hand.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Player;

[Collection("Engine")]
public class PlayerstateTests
{
    private sealed class Card : Behaviour { }

    [Theory]
    [InlineData("adventure level with a life left", false, true, 2, 1, true)]
    [InlineData("survival run", true, true, 3, 0, false)]
    [InlineData("no game-over card template", false, false, 2, 0, false)]
    public void A_single_player_death_spends_one_life_raises_the_event_once_then_shows_the_card(
        string name, bool survival, bool withCard, int livesAfter, int cards, bool removed)
    {
        // SurvivalRunning is static and outlives the engine, so the finally block puts the old
        // value back for later tests.
        var before = PlaySession.SurvivalRunning;
        try
        {
            using var run = TestEngine.Start();
            PlaySession.SurvivalRunning = survival ? () => true : null;
            PlayerFixture.Save(health: 100);
            new GameObject("Level").AddComponent<levelmanager>();
            var energy = new GameObject("Energy").AddComponent<Energymanager>();
            var state = new GameObject("Boy").AddComponent<playerstate>();
            if (withCard)
            {
                var card = GameObject.CreateTemplate("GameOver");
                card.AddComponent<Card>();
                state.gameoverpanel = card;
            }
            var livesAtEvent = new List<int>();
            playerstate.OnPlayerDeath += () => livesAtEvent.Add(energy.currentEnergy);
            run.Engine.Step(1f / 60f);
            state.currenthealth = 0f;
            run.Engine.Run(5);
            // A second drop in health while already dead must not raise the event or spend a life
            // again.
            state.currenthealth = -10f;
            run.Engine.Run(5);
            Assert.True(state.isdead, name);
            // The one-element array checks two things: the event came once, and the life was
            // already spent when it came.
            Assert.Equal(new[] { livesAfter }, livesAtEvent);
            Assert.Equal(livesAfter, energy.currentEnergy);
            Assert.Equal(cards, EngineObject.FindObjectsOfType<Card>().Length);
            // By the end of these frames the character is gone in the adventure case; state ==
            // null is then true through the engine's own equality, though the reference is still
            // set.
            run.Engine.Run(130);
            Assert.Equal(removed, state == null);
        }
        finally { PlaySession.SurvivalRunning = before; }
    }

    [Fact]
    public void A_pendant_adds_its_health_at_once_and_its_defense_from_the_first_frame()
    {
        using var run = TestEngine.Start();
        var record = PlayerFixture.Save(health: 200, defense: 10);
        record.CharacterInfo.PendantEquiped = new GearData { health = 50, defense = 3 };
        var state = new GameObject("Boy").AddComponent<playerstate>();
        // The pendant's health counts on being added (200 + 50), but defense stays 10 until the
        // first frame makes it 10 + 3.
        Assert.Equal(250, state.maxhealth);
        Assert.Equal(10, state.defense);
        Assert.Equal(250f, state.currenthealth);
        run.Engine.Step(1f / 60f);
        Assert.Equal(13, state.defense);
    }

    [Fact]
    public void Experience_follows_the_record()
    {
        using var run = TestEngine.Start();
        var record = PlayerFixture.Save();
        var state = new GameObject("Boy").AddComponent<playerstate>();
        record.AddExperience(130);
        Assert.Equal(record.Exp, state.exp);
        Assert.Equal(record.MaxExp, state.maxexp);
        Assert.Equal(200, state.maxexp);
    }
}
