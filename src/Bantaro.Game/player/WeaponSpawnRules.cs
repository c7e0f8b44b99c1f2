namespace Bantaro.Game.Player;

/// <summary>
/// The server's check of a weapon request. The path a client sends is never used: the server spawns the weapon
/// of the sender's own roster entry, only when it names a known weapon template, and only once per character.
/// </summary>
public static class WeaponSpawnRules
{
    /// <summary>The template name to spawn, or none with the reason for refusing.</summary>
    public static string? Choose(ulong sender, ulong claimedClientId, ulong characterOwner, bool senderHasEntry,
        string? entryPrefabPath, bool alreadySpawned, Func<string, bool> isKnownTemplate, out string refusal)
    {
        refusal = "";
        if (claimedClientId != sender) { refusal = $"client {sender} asked for client {claimedClientId}"; return null; }
        if (characterOwner != sender) { refusal = $"client {sender} does not own this character"; return null; }
        if (!senderHasEntry) { refusal = $"client {sender} has no roster entry"; return null; }
        if (alreadySpawned) { refusal = "this character already holds a weapon"; return null; }
        if (string.IsNullOrEmpty(entryPrefabPath)) { refusal = "the roster entry names no weapon"; return null; }
        if (!IsPlainName(entryPrefabPath) || !isKnownTemplate(entryPrefabPath))
        {
            refusal = $"\"{entryPrefabPath}\" is not a known weapon template";
            return null;
        }
        return entryPrefabPath;
    }

    /// <summary>A template name is one resource name: no folders, no parent steps, nothing outside "Prefabs/".</summary>
    public static bool IsPlainName(string name)
        => name.Length is > 0 and <= 64 && name.IndexOfAny(new[] { '/', '\\', ':', '\0' }) < 0 && name != "." && name != ".." && name.Trim() == name;
}
