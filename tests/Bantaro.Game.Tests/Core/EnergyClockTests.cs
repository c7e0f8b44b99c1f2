/*
 * Checks how EnergyClock writes a time as text and reads it back, including other date forms and
 * text that is no date.
 */
using Bantaro.Game.Core;

namespace Bantaro.Game.Tests.Core;

public class EnergyClockTests
{
    [Fact]
    public void The_stored_form_is_round_trip_ISO_8601_in_UTC()
    {
        // 1234567 ticks of 100 ns are 0.1234567 s, which needs all seven decimals to survive.
        var t = new DateTime(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc).AddTicks(1234567);
        string text = EnergyClock.Format(t);
        Assert.Equal("2026-12-26T10:00:00.1234567Z", text);
        Assert.True(EnergyClock.TryParse(text, out var back));
        // DateTime equality ignores Kind, so it is compared separately.
        Assert.Equal((t, DateTimeKind.Utc), (back, back.Kind));
    }

    [Theory]
    [InlineData("2026-12-26T18:00:00.0000000+08:00", "2026-12-26T10:00:00.0000000Z")]
    [InlineData("2026-12-26 10:00:00Z", "2026-12-26T10:00:00.0000000Z")]
    [InlineData("garbage", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Other_forms_are_read_as_far_as_they_can_be(string? text, string? utc)
    {
        bool ok = EnergyClock.TryParse(text, out var t);
        Assert.Equal(utc, ok ? EnergyClock.Format(t) : null);
    }
}
