/*
 * Checks how lives are spent, refilled and stored by running the energy service against a UTC
 * clock that the tests move by hand. The constructor installs the clock override before a test
 * makes its service, and the tests then change _now, call the service or run engine frames, and
 * compare the lives, the remaining time and the stored clock text. A test that restarts the engine
 * installs the clock again before it makes the next service. The last test needs no service: it
 * replaces the PlaySession delegates and asks only whether lives apply.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Core;

[Collection("Engine")]
public class EnergymanagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so every test has its own engine and
    /// an empty data folder.
    /// </summary>
    private readonly GameRun _run = new();
    private DateTime _now = At(10, 0);

    /// <summary>
    /// Field initialisers run before this body, so the engine has already started when the override
    /// is installed.
    /// </summary>
    public EnergymanagerTests() => UseFakeClock();
    public void Dispose() => _run.Dispose();

    private static DateTime At(int hour, int minute, int second = 0) => new(2026, 5, 1, hour, minute, second, DateTimeKind.Utc);

    /// <summary>
    /// The lambda captures the test instance and not a value, so assigning _now moves the clock at
    /// once without installing it again.
    /// </summary>
    private void UseFakeClock() => Energymanager.ClockOverride = () => _now;

    private Energymanager NewService() => _run.AddEnergy();

    [Fact]
    public void Lives_refill_one_hour_after_the_first_loss_from_full()
    {
        var energy = NewService();
        Assert.Equal("3/3", energy.GetEnergyStatus());

        energy.UseEnergy();                                   // 10:00, the clock starts
        _now = At(10, 30);
        energy.UseEnergy();                                   // the clock stays at 10:00
        // One hour from the first loss at 10:00, less the 30 minutes gone by. Had the second loss
        // restarted the clock, this would be 60 minutes.
        Assert.Equal(TimeSpan.FromMinutes(30), energy.GetTimeUntilRefill());
        _now = At(10, 45);
        Assert.True(energy.TryAddLife());                     // a card does not move the clock
        Assert.Equal("2/3", energy.GetEnergyStatus());
        // One second short of the hour, so the checks inside CanPlay must not refill yet.
        _now = At(10, 59, 59);
        Assert.True(energy.CanPlay());
        Assert.Equal(2, energy.currentEnergy);

        _now = At(11, 0);
        energy.CheckEnergyRefill();

        Assert.Equal(3, energy.currentEnergy);
        Assert.Equal(TimeSpan.Zero, energy.GetTimeUntilRefill());
        // The refill stores its own moment as the new clock value, not the 10:00 it counted from.
        Assert.Equal("2026-05-01T11:00:00.0000000Z", PlayerPrefs.GetString(Energymanager.LAST_TIME_KEY, ""));
    }

    [Fact]
    public void The_refill_comes_by_itself_once_a_second_and_survives_a_restart()
    {
        var energy = NewService();
        energy.UseEnergy();
        energy.UseEnergy();
        energy.UseEnergy();
        Assert.False(energy.CanPlay());
        energy.UseEnergy();                                   // nothing left to spend
        Assert.Equal(0, energy.currentEnergy);

        _run.Start();                                         // the game is closed and opened again
        UseFakeClock();
        _now = At(10, 40);
        energy = NewService();
        Assert.Equal(0, energy.currentEnergy);
        // The loss at 10:00 was stored before the restart, so at 10:40 the new service still
        // counts from it and 20 minutes remain.
        Assert.Equal(TimeSpan.FromMinutes(20), energy.GetTimeUntilRefill());

        // One hour and one second after the first loss. The test calls no check itself, so the
        // refill has to come from the frames run next, and it goes from 0 straight to 3.
        _now = At(11, 0, 1);
        _run.Engine.Run(75);                                  // a little over a second of frames

        Assert.Equal(3, energy.currentEnergy);
        // A second restart shows that the refilled count was stored and not only held in memory.
        _run.Start();
        UseFakeClock();
        Assert.Equal(3, NewService().currentEnergy);
    }

    [Fact]
    public void Full_lives_take_no_card_and_keep_the_clock()
    {
        var energy = NewService();
        // Read before the clock moves to 10:20, so a rewrite by the refused card would show as a
        // different text.
        string clock = PlayerPrefs.GetString(Energymanager.LAST_TIME_KEY, "");
        _now = At(10, 20);

        Assert.False(energy.TryAddLife());

        Assert.Equal(clock, PlayerPrefs.GetString(Energymanager.LAST_TIME_KEY, ""));
        Assert.Equal(3, energy.currentEnergy);
    }

    // Left as it was, an unreadable clock read as "now" at every check, and a clock set ahead stayed ahead,
    // so lives below full never came back. Both start again from the moment they are noticed.
    [Theory]
    [InlineData("not a time")]
    [InlineData("2027-05-01T10:00:00.0000000Z")]
    public void A_clock_that_cannot_be_trusted_restarts_when_noticed(string stored)
    {
        var energy = NewService();
        energy.UseEnergy();
        // Written behind the running service after a loss, so the service has to read the stored
        // text again to notice it.
        PlayerPrefs.SetString(Energymanager.LAST_TIME_KEY, stored);
        _now = At(10, 10);

        // A full hour counted from 10:10. Counting from the real loss at 10:00 would give 50
        // minutes.
        Assert.Equal(TimeSpan.FromHours(1), energy.GetTimeUntilRefill());
        Assert.Equal("2026-05-01T10:10:00.0000000Z", PlayerPrefs.GetString(Energymanager.LAST_TIME_KEY, ""));

        _now = At(11, 10);
        Assert.True(energy.CanPlay());
        Assert.Equal(3, energy.currentEnergy);
    }

    [Fact]
    public void A_new_game_refills_and_restarts_the_clock()
    {
        var energy = NewService();
        energy.UseEnergy();
        _now = At(10, 50);

        energy.ReplenishFullEnergy();

        // The fallback of -1 tells a key that was never written from a stored count.
        Assert.Equal((3, 3), (energy.currentEnergy, PlayerPrefs.GetInt(Energymanager.ENERGY_KEY, -1)));
        Assert.Equal("2026-05-01T10:50:00.0000000Z", PlayerPrefs.GetString(Energymanager.LAST_TIME_KEY, ""));
    }

    [Fact]
    public void A_second_service_removes_itself()
    {
        var first = NewService();
        var second = NewService();
        // The duplicate is gone only after a frame has run. The variable still holds a reference,
        // so the comparison with null is what shows that the object was destroyed.
        _run.Engine.Run(1);
        Assert.Same(first, Energymanager.Instance);
        Assert.True(second == null);
    }

    [Theory]
    [InlineData(true, false, false, false, true)]
    [InlineData(false, false, false, false, false)] // menus
    [InlineData(true, true, false, false, false)]   // Survival
    [InlineData(true, false, true, false, false)]   // arcade level
    [InlineData(true, false, false, true, false)]   // network game
    public void Lives_are_spent_only_in_an_adventure_level(bool level, bool survival, bool arcade, bool network, bool spends)
    {
        // These delegates are static, so the old ones are put back in the finally block. Otherwise
        // a failed assertion would leave this case's answers to later tests.
        var (s, a, n) = (PlaySession.SurvivalRunning, PlaySession.ArcadeLevel, PlaySession.NetworkGame);
        try
        {
            PlaySession.SurvivalRunning = () => survival;
            PlaySession.ArcadeLevel = () => arcade;
            PlaySession.NetworkGame = () => network;
            // Only the presence of a level manager makes the case count as being inside a level.
            if (level) new GameObject("Level").AddComponent<levelmanager>();

            Assert.Equal(spends, Energymanager.UsesAdventureLives);
        }
        finally { (PlaySession.SurvivalRunning, PlaySession.ArcadeLevel, PlaySession.NetworkGame) = (s, a, n); }
    }
}
