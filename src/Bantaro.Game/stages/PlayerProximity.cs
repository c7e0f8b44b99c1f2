using System.Diagnostics.CodeAnalysis;
using Bantaro.Game.Player;
using Bantaro.Platform;

namespace Bantaro.Game.Stages;

/// <summary>
/// The player that proximity objects (chests, elders, scrolls, the portal, statues) measure their distance to.
/// The player is made after these objects start, and may die or be replaced, so it is looked up again while it
/// is missing; its absence is logged once each time it goes missing, not every frame.
/// </summary>
internal static class PlayerProximity
{
    /// <summary>Whether there is a live player, whose transform is then kept in <paramref name="target"/>.</summary>
    public static bool Track([NotNullWhen(true)] ref Transform? target, ref bool reportedMissing, string who)
    {
        if (target is null || !target) target = Controller.Player ? Controller.Player!.transform : null;
        if (target is not null && target)
        {
            reportedMissing = false;
            return true;
        }
        if (!reportedMissing) Log.Info($"{who}: no player in the scene (not there yet, or it died).");
        reportedMissing = true;
        return false;
    }
}
