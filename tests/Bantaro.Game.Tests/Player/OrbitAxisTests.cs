/*
 * Checks that an OrbitAxis built with its wrap flag brings 190 round to -170 (190 - 360), while
 * one without it stops 70 at its limit of 60.
 */
using Bantaro.Game.Player;

namespace Bantaro.Game.Tests.Player;

public class OrbitAxisTests
{
    [Theory]
    [InlineData(false, 70f, 60f)]
    [InlineData(false, -20f, -10f)]
    [InlineData(true, 190f, -170f)]
    [InlineData(true, -190f, 170f)]
    [InlineData(true, 45f, 45f)]
    public void An_axis_keeps_its_value_in_range_by_clamping_or_wrapping(bool wrap, float value, float expected)
    {
        var axis = wrap ? new OrbitAxis(0, -180, 180, true) : new OrbitAxis(0, -10, 60, false);
        Assert.Equal(expected, axis.ClampValue(value), 3);
    }
}
