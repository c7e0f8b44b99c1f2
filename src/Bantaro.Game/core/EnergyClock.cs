using System.Globalization;

namespace Bantaro.Game.Core;

/// <summary>The text form of the energy refill clock: UTC, ISO 8601 with a seven-digit fraction and a Z.</summary>
public static class EnergyClock
{
    public static string Format(DateTime utc)
        => DateTime.SpecifyKind(utc.ToUniversalTime(), DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    /// <summary>The stored form first; then whatever the device's culture reads, taken as local time. Result in UTC.</summary>
    public static bool TryParse(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out exact))
        {
            utc = DateTime.SpecifyKind(exact.ToUniversalTime(), DateTimeKind.Utc);
            return true;
        }
        return false;
    }
}
