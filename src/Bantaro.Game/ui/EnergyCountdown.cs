namespace Bantaro.Game.UI;

/// <summary>The energy widget's countdown text: "59m 7s" under an hour, "2h 5m" from an hour on, no leading zeros.</summary>
public static class EnergyCountdown
{
    public static string Format(TimeSpan left)
    {
        double total = left.TotalHours;
        int hours = double.IsFinite(total) && total > 0 ? (int)Math.Min(Math.Floor(total), int.MaxValue) : 0;
        int minutes = Math.Max(0, left.Minutes);
        int seconds = Math.Max(0, left.Seconds);
        return hours == 0 ? $"{minutes}m {seconds}s" : $"{hours}h {minutes}m";
    }
}
