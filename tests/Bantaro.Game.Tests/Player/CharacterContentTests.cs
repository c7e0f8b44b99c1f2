/*
 * Checks the animator JSON of each character, read from the content folder beside the test
 * binaries, against the code its animation events call. The JSON is turned into an
 * AnimatorController, whose first layer supplies the state names and whose clips supply the event
 * function names.
 */
using System.Text.Json.Nodes;
using Bantaro.Platform.Animation;

namespace Bantaro.Game.Tests.Player;

public class CharacterContentTests
{
    private static string ContentFile(string path) => Path.Combine(AppContext.BaseDirectory, "content", path);

    public static TheoryData<string, string[]> Characters => new()
    {
        { "Boy", new[] { "Bantaro.Game.Player.BoyAttacks", "Bantaro.Game.Player.Weaponmanagerboy", "Bantaro.Game.Player.AnimatorManager" } },
        { "Girl", new[] { "Bantaro.Game.Player.GirlAttacks", "Bantaro.Game.Player.Weaponmanagergirl", "Bantaro.Game.Player.AnimatorManager" } },
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Each_characters_clips_are_valid_and_call_only_methods_its_model_has(string character, string[] modelTypes)
    {
        var root = JsonNode.Parse(File.ReadAllText(ContentFile($"Resources/Animators/{character}.json")))!;
        var controller = AnimatorController.FromJson(root["fields"]!.ToJsonString(), $"Animators/{character}.json");
        var states = controller.layers[0].states.Select(s => s.name).ToHashSet();
        // The expected names are the required minimum; further states in the first layer are
        // allowed.
        Assert.Superset(new HashSet<string> { "Idle", "Attack", "1st skill", "2nd skill", "Dodge", "Dead" }, states);
        var types = modelTypes.Select(n => typeof(Bantaro.Game.Player.CharacterPassiveRules).Assembly.GetType(n)).ToList();
        // An event counts as missing when none of the listed types has a public method of that
        // name. A type name that does not resolve contributes no methods.
        var missing = controller.clips.SelectMany(c => c.events.Select(e => (c.name, e.function)))
            .Where(x => types.All(t => t is null || t.GetMethods().All(m => m.Name != x.function)))
            .Select(x => $"{x.name}: {x.function}").ToList();
        Assert.Empty(missing);
    }
}
