/*
 * Checks that EnergyCountdown.Format gives minutes and seconds below an hour, hours and minutes
 * from one hour on, and zero for negative time.
 */
using Bantaro.Game.UI;

namespace Bantaro.Game.Tests.UI;

public class EnergyCountdownTests
{
    [Theory]
    [InlineData(0, 59, 7, "59m 7s")]
    [InlineData(0, 30, 0, "30m 0s")]
    [InlineData(0, 0, 0, "0m 0s")]
    [InlineData(1, 0, 59, "1h 0m")]
    [InlineData(2, 5, 30, "2h 5m")]
    [InlineData(0, -3, -2, "0m 0s")]
    public void Countdown_text(int h, int m, int s, string text)
    {
        Assert.Equal(text, EnergyCountdown.Format(new TimeSpan(h, m, s)));
    }
}
