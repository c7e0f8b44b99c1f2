using Bantaro.Platform.Content;

namespace Bantaro.Game.Tests.Content;

public class ContentLintTests
{
    /// <summary>The game's content as the program sees it (copied next to the build), checked against the game's types.</summary>
    [Fact]
    public void Every_content_file_names_real_types_fields_objects_and_resources()
    {
        _ = typeof(GameBootstrap).Assembly; // the game's types must be loaded for names to bind
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var problems = ContentLint.Run(root);
        Assert.True(problems.Count == 0, $"{problems.Count} content problem(s):\n" + string.Join("\n", problems));
    }
}
