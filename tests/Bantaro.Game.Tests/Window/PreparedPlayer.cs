using System.Text.Json.Nodes;

namespace Bantaro.Game.Tests.Window;

/// <summary>
/// A player for window roads that start later in the game: made by playing the new player's first visit (account,
/// character, level 1-1), then with the saves edited to stand for visits played elsewhere.
/// </summary>
internal sealed class PreparedPlayer
{
    public string Dir { get; }
    public string Data { get; }
    public string Shots { get; }

    public PreparedPlayer(string name)
    {
        Dir = Directory.CreateTempSubdirectory($"bantaro-{name}-").FullName;
        Data = Path.Combine(Dir, "data");
        Shots = Path.Combine(Dir, "shots");
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Shots);
        var first = WindowRun.Run("first.png", "--data-dir", Data, "--script", Script("Menus/NewPlayer.script"));
        Assert.True(first.ExitCode == 0, first.Output);
    }

    /// <summary>A copy of a fixture script with SHOTS replaced by the shots folder, and one more word by a value.</summary>
    public string Script(string fixture, string word = "", string value = "")
    {
        var path = Path.Combine(Dir, Path.GetFileName(fixture));
        var text = File.ReadAllText(WindowRun.Fixture(fixture)).Replace("SHOTS", Shots);
        File.WriteAllText(path, word.Length > 0 ? text.Replace(word, value) : text);
        return path;
    }

    /// <summary>Edits the local save and every account copy alike.</summary>
    public void EditSaves(Action<JsonNode> edit)
    {
        foreach (var file in new[] { Path.Combine(Data, "player.txt") }.Concat(Directory.GetFiles(Path.Combine(Data, "accounts"), "*.json")))
        {
            var root = JsonNode.Parse(File.ReadAllText(file))!;
            edit(root);
            File.WriteAllText(file, root.ToJsonString());
        }
    }

    /// <summary>Arcs 1 to <paramref name="lastArc"/> finished on Easy.</summary>
    public void FinishArcs(int lastArc) => EditSaves(root =>
    {
        foreach (var list in Lists(root, "StageCompleted"))
            foreach (var record in list.OfType<JsonObject>().Where(r => (int)r["Arcnumber"]! <= lastArc))
                for (int level = 1; level <= 3; level++)
                {
                    record[$"level{level}"] = true;
                    record[$"level{level}HighestDifficultyCompleted"] = 0;
                }
    });

    /// <summary>Every list of the given name in the record, however deep.</summary>
    public static IEnumerable<JsonArray> Lists(JsonNode node, string name) => node switch
    {
        JsonObject o => o.SelectMany(p => p.Key == name && p.Value is JsonArray a ? new[] { a } : p.Value is null ? Array.Empty<JsonArray>() : Lists(p.Value, name)),
        JsonArray a => a.Where(n => n is not null).SelectMany(n => Lists(n!, name)),
        _ => Array.Empty<JsonArray>(),
    };
}
