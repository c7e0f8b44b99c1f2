using System.Text.Json;
using System.Text.Json.Nodes;
using Bantaro.Platform;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Core;

/// <summary>
/// The secrets the older leaderboard gives with each new record ("_key"), kept by record id in a file of the
/// data folder that only its owner reads, so the player's later posts may replace their own record. The key
/// never enters the save itself.
/// </summary>
public static class LeaderboardKeys
{
    public const string FileName = "leaderboard-keys.json";
    public const string Member = "_key";
    private static readonly object s_lock = new();

    private static string FilePath => Path.Combine(Engine.Current.DataDir, FileName);

    /// <summary>The record text with its key added when one is kept for its id.</summary>
    public static string Attach(string json)
    {
        try
        {
            if (JsonEdit.GetMember(json, "_id") is not JsonValue v || !v.TryGetValue(out string? id) || string.IsNullOrEmpty(id)) return json;
            var key = Read().GetValueOrDefault(id);
            return key is null ? json : JsonEdit.SetMember(json, Member, JsonValue.Create(key));
        }
        catch (JsonFormatException) { return json; }
    }

    /// <summary>Keeps the key of a reply and returns the reply without it.</summary>
    public static string Take(string reply)
    {
        try
        {
            if (JsonEdit.GetMember(reply, Member) is not JsonValue k || !k.TryGetValue(out string? key)) return reply;
            if (JsonEdit.GetMember(reply, "_id") is JsonValue v && v.TryGetValue(out string? id) && !string.IsNullOrEmpty(id) && !string.IsNullOrEmpty(key))
            {
                lock (s_lock)
                {
                    var keys = Read();
                    if (keys.GetValueOrDefault(id) != key)
                    {
                        keys[id] = key;
                        AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(keys), UnixFileMode.UserRead | UnixFileMode.UserWrite);
                    }
                }
            }
            return JsonEdit.RemoveMember(reply, Member);
        }
        catch (JsonFormatException) { return reply; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SaveGame: the leaderboard record's key could not be kept ({e.Message}); a later post makes a new record.");
            return JsonEdit.RemoveMember(reply, Member);
        }
    }

    private static Dictionary<string, string> Read()
    {
        try
        {
            if (!File.Exists(FilePath)) return new();
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath)) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SaveGame: {FileName} cannot be read ({e.Message}); its keys are not used.");
            return new();
        }
    }
}
