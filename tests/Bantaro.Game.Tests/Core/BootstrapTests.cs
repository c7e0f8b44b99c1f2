/*
 * Boots the engine on an empty folder and checks that opening an unknown scene returns an error
 * naming it.
 */
using Bantaro.Game;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Core;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Engine")]
public class BootstrapTests
{
    [Fact]
    public void A_missing_first_scene_is_reported_by_name_instead_of_crashing()
    {
        var dir = Directory.CreateTempSubdirectory("bantaro-boot-");
        try
        {
            GameBootstrap.Boot(new EngineOptions { DataDir = dir.FullName, ContentRoot = dir.FullName, LogToFile = false });
            var error = GameBootstrap.OpenFirstScene("NoSuchScene");
            Assert.NotNull(error);
            Assert.Contains("\"NoSuchScene\"", error);
        }
        finally
        {
            // Shut down first, so the engine has finished with the folder before it is deleted.
            GameBootstrap.Shutdown();
            dir.Delete(true);
        }
    }
}
