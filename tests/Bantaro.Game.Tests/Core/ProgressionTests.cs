using Bantaro.Game.Core;

namespace Bantaro.Game.Tests.Core;

public class ProgressionTests
{
    // exp, maxExp, added -> level-ups, exp, maxExp after the call
    [Theory]
    [InlineData(0, 100, 250, 1, 150, 200)]   // one level-up per call, however large the amount
    [InlineData(150, 200, 0, 0, 150, 200)]   // the surplus waits below the new maximum
    [InlineData(150, 200, 50, 1, 0, 300)]
    [InlineData(60, 100, 40, 1, 0, 200)]     // exactly the maximum levels up
    [InlineData(0, 100, 99, 0, 99, 100)]
    [InlineData(0, 100, 450, 1, 350, 200)]   // still above the new maximum: waits for the next call
    public void AddExperience_levels_up_at_most_once(int exp, int maxExp, int added, int levelUps, int expAfter, int maxAfter)
    {
        var record = new Playerdata { Level = 4, Exp = exp, MaxExp = maxExp, upgradepoints = 2 };

        record.AddExperience(added);

        Assert.Equal((4 + levelUps, expAfter, maxAfter, 2 + 3 * levelUps), (record.Level, record.Exp, record.MaxExp, record.upgradepoints));
    }

    [Fact]
    public void Enabling_the_asset_starts_a_fresh_progression_but_keeps_the_rest()
    {
        var record = new Playerdata { IsStarted = true, Level = 9, Exp = 40, MaxExp = 900, upgradepoints = 6, Gold = 77, Points = 12 };
        record.CharacterInfo.Str = 3; record.CharacterInfo.Cons = 2; record.CharacterInfo.Dex = 1; record.CharacterInfo.Attack = 140;

        record.OnEnable();

        Assert.Equal((false, 1, 0, 100, 0), (record.IsStarted, record.Level, record.Exp, record.MaxExp, record.upgradepoints));
        Assert.Equal((0, 0, 0, 140), (record.CharacterInfo.Str, record.CharacterInfo.Cons, record.CharacterInfo.Dex, record.CharacterInfo.Attack));
        Assert.Equal((77, 12), (record.Gold, record.Points));
    }
}

// Engine starts clear the record's static event, so this shares the engine tests' collection.
[Collection("Engine")]
public class ExperienceEventTests
{
    [Fact]
    public void Listeners_hear_the_level_up_before_the_final_experience()
    {
        var record = new Playerdata { Level = 1, Exp = 0, MaxExp = 100 };
        var heard = new List<(bool levelUp, int level, int exp, int max)>();
        void Listen(Playerdata p, bool up) { if (ReferenceEquals(p, record)) heard.Add((up, p.Level, p.Exp, p.MaxExp)); }
        Playerdata.ExperienceChanged += Listen;
        try
        {
            record.AddExperience(120);
            record.AddExperience(5);
        }
        finally { Playerdata.ExperienceChanged -= Listen; }

        Assert.Equal(new[] { (true, 2, 20, 200), (false, 2, 20, 200), (false, 2, 25, 200) }, heard);
    }
}
