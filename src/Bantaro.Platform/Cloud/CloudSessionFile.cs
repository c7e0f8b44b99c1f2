using System.Text.Json;

namespace Bantaro.Platform.Cloud;

/// <summary>
/// The kept sign-in in the data folder: the account id, its refresh token (readable by the owner only, from
/// the first byte written) and the account as last seen. A file that cannot be read signs nobody in.
/// </summary>
internal sealed record CloudSessionFile(string uid, string refreshToken, string? email = null, string? displayName = null, bool emailVerified = false)
{
    public static CloudSessionFile? Read(string? path, string owner)
    {
        if (path is null || !File.Exists(path)) return null;
        try
        {
            var s = JsonSerializer.Deserialize<CloudSessionFile>(File.ReadAllText(path));
            if (s is not null && !string.IsNullOrEmpty(s.uid) && !string.IsNullOrEmpty(s.refreshToken)) return s;
            Delete(path, owner);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{owner}: the saved sign-in could not be read ({e.Message}); nobody is signed in.");
        }
        return null;
    }

    public void Write(string? path, string owner)
    {
        if (path is null) return;
        try { AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this), UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{owner}: could not keep the sign-in for the next start ({e.Message}).");
        }
    }

    public static void Delete(string? path, string owner)
    {
        if (path is null) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"{owner}: could not remove the saved sign-in ({e.Message})."); }
    }
}
