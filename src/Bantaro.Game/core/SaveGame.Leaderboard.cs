using System.Collections;
using System.Text;
using Bantaro.Platform;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Core;

/// <summary>
/// The older leaderboard service: a save without an id posted for its id, and a name with its points.
/// </summary>
public partial class SaveGame
{
    /// <summary>The older leaderboard service's record.</summary>
    [Serializable]
    public class JsonResponse
    {
        public string _id = "";
        public string name = "";
        public int Points;
    }

    internal const int LeaderboardPostTimeoutSeconds = 5;

    /// <summary>The older leaderboard's base address: <see cref="URL"/> when set, else the configured service's "/lb/".</summary>
    internal string LeaderboardUrl => string.IsNullOrWhiteSpace(URL) ? GameSettings.LeaderboardBaseUrl + "/" : URL!;

    /// <summary>Posts a save without an id to the older leaderboard, whose reply gives the save its id.</summary>
    public IEnumerator PostExistingJsonData()
    {
        filePath = GetPlayerFilePath();
        if (!File.Exists(filePath)) { Log.Error("No JSON file found at path: " + filePath); yield break; }
        string text;
        try { text = File.ReadAllText(filePath, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Error posting JSON data: " + e.Message); yield break; }
        using var request = StartPost(text, 0);
        if (request is null) yield break;
        while (!request.IsDone) yield return null;
        if (request.Result != Bantaro.Platform.Http.HttpResult.Success) { Log.Error("Error posting JSON data: " + request.Error); yield break; }
        string reply = LeaderboardKeys.Take(request.Text);
        Log.Info("Uploaded successfully Existing: " + reply);
        JsonResponse response;
        try { response = FieldJson.Deserialize<JsonResponse>(reply); }
        catch (JsonFormatException e)
        {
            // A reply that is not a record gives no id; the save stays as it is and is posted again next time.
            Log.Error("Error posting JSON data: the reply is not a player record (" + e.Message + ").");
            yield break;
        }
        var record = LoadData();
        if (record is null) yield break;
        record._id = response._id ?? "";
        SaveData(FieldJson.Serialize(record));
    }

    /// <summary>The legacy nickname entry: posts a new record within 5 s, else saves the name locally with no points.</summary>
    public IEnumerator PostPlayerData(string name, int Points)
    {
        filePath = GetPlayerFilePath();
        if (!playerData) { Log.Error("SaveGame: no player record to post."); yield break; }
        playerData!.name = name;
        playerData.Points = Points;
        using var request = StartPost(FieldJson.Serialize(playerData), LeaderboardPostTimeoutSeconds);
        if (request is not null) while (!request.IsDone) yield return null;
        if (request is null || request.Result != Bantaro.Platform.Http.HttpResult.Success)
        {
            Log.Error("Error: " + (request?.Error ?? "the leaderboard address is not usable"));
            Log.Error("HTTP Status Code: " + (request?.StatusCode ?? 0));
            Log.Info("Connection too slow or error encountered; saving locally.");
            SaveData(name, 0);
            if (request is not null && request.Data.Length > 0) Log.Error("Response Body: " + request.Text);
            yield break;
        }
        string accepted = LeaderboardKeys.Take(request.Text);
        Log.Info("Uploaded successfully Validating: " + accepted);
        SaveData(accepted);
    }

    private Bantaro.Platform.Http.HttpRequest? StartPost(string json, int timeoutSeconds)
    {
        try
        {
            var request = Bantaro.Platform.Http.HttpRequest.PostJson(LeaderboardUrl, LeaderboardKeys.Attach(json));
            request.TimeoutSeconds = timeoutSeconds;
            return request.SendWebRequest();
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            Log.Error("Error posting JSON data: " + e.Message);
            return null;
        }
    }
}
