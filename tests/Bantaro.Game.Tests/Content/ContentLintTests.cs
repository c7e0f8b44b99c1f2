using Bantaro.Game.Player;
using Bantaro.Platform.Content;

namespace Bantaro.Game.Tests.Content;

public class ContentLintTests
{
    /// <summary>The game's content as the program sees it (copied next to the build), checked against the game's types.</summary>
    [Fact]
    public void Every_content_file_names_real_types_fields_objects_methods_scenes_and_resources()
    {
        _ = typeof(GameBootstrap).Assembly; // the game's types must be loaded for names to bind
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var problems = ContentLint.Run(root);
        Assert.True(problems.Count == 0, $"{problems.Count} content problem(s):\n" + string.Join("\n", problems));
    }

    private static readonly System.Reflection.Assembly Game = typeof(GameBootstrap).Assembly;

    [Fact]
    public void The_components_and_fields_damage_reaches_by_name_exist()
    {
        var problems = DamageNames.Targets
            .SelectMany(t => new[] { NameResolver.Field(t.component, t.health, typeof(float), Game), NameResolver.Field(t.component, t.defense, typeof(int), Game) })
            .Where(x => x is not null);
        Assert.Empty(problems);
    }
}
