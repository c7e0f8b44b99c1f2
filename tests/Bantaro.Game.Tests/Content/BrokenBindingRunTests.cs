/*
 * Runs the game on a deliberately broken copy of its content and checks that the run fails with a
 * message naming the file, the binding and the missing method.
 */
namespace Bantaro.Game.Tests.Content;

public class BrokenBindingRunTests
{
    /// <summary>A copy of the game's content whose main menu binds a button to a method nobody has.</summary>
    [Fact]
    public void A_main_menu_bound_to_a_missing_method_is_refused_and_the_run_exits_naming_the_method()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var copy = Path.Combine(Path.GetTempPath(), "bantaro-broken-binding-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(copy, Path.GetRelativePath(source, f));
                // File.Copy does not create folders, so each target's folder must exist first.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            var menu = Path.Combine(copy, "Scenes", "MainMenu.json");
            var text = File.ReadAllText(menu);
            const string bound = "\"method\": \"openCharacterSelect\"";
            // Were the text absent, IndexOf would give -1 and the slicing below would throw; this
            // fails with a clearer message.
            Assert.Contains(bound, text);
            int at = text.IndexOf(bound, StringComparison.Ordinal);
            // Only the first occurrence is replaced, so the rest of the menu stays as it was.
            File.WriteAllText(menu, text[..at] + "\"method\": \"openCharacterSelectNowhere\"" + text[(at + bound.Length)..]);

            var r = Window.WindowRun.Run("unused.png", "--headless", "--content", copy, "--scene", "MainMenu", "--frames", "5");
            Assert.NotEqual(0, r.ExitCode);
            Assert.Contains("Scenes/MainMenu.json", r.Output);
            Assert.Contains("fields.method: ClickBinding calls \"openCharacterSelectNowhere\"", r.Output);
        }
        finally { if (Directory.Exists(copy)) Directory.Delete(copy, true); }
    }
}
