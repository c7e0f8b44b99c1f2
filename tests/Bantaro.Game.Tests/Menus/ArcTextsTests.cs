/*
 * Checks that the adventure map shows arc titles and descriptions in the chosen language. One test
 * goes through the loaded scene, from a stored language setting to the text on the details card;
 * the other asks ArcCatalogueTL directly and compares it with the catalogue and the Filipino
 * texts. The language is a PlayerPrefs number, 0 for English and 1 for Filipino, and is set before
 * anything reads a text.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Tests.Menus;

/// <summary>The adventure map's arc details in the player's language.</summary>
[Collection("Engine")]
public class ArcTextsTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    private static GameObject Obj(string path) => GameObject.FindIncludingInactive(path) ?? throw new InvalidOperationException("no " + path);

    [Theory]
    [InlineData(0, "ARC 3 Magellan and Lapu-Lapu", "In March 1521")]
    [InlineData(1, "YUGTO 3 Si Magallanes at si Lapu-Lapu", "Noong Marso 1521")]
    public void A_tapped_arc_shows_its_title_and_description_in_the_chosen_language(int language, string title, string description)
    {
        // The save, the language and the return screen are all set before the scene loads, so that
        // it comes up on the adventure map of a started game.
        File.WriteAllText(_run.PlayerFile, "{\"_id\":\"\",\"IsStarted\":true}");
        PlayerPrefs.SetInt(GameLanguage.Key, language);
        StartUI.returnScreen = StartUI.ReturnScreen.Adventure;
        Assert.Null(SceneManager.LoadSceneNow("MainMenu"));
        _run.Engine.Run(3);
        Obj("MainCanvas/ArcStage/AdventureSelection/Regions/Luzon map").GetComponent<StageManager>()!.Stagebuttons(3);
        const string details = "MainCanvas/ArcStage/AdventureSelection/ArcDetails";
        Assert.Equal(title, Obj(details + "/Title").GetComponent<Text>()!.text);
        Assert.StartsWith(description, Obj(details + "/Description").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Every_arc_has_its_Filipino_texts_and_an_arc_without_them_keeps_the_catalogues()
    {
        PlayerPrefs.SetInt(GameLanguage.Key, 1);
        var catalogue = Resources.Load<StageSO>("Data/ArcCatalogue")!;
        var texts = Resources.Load<ArcCatalogueTL>(ArcCatalogueTL.TextsPath)!;
        foreach (var entry in catalogue.Stages)
        {
            // Single fails on a missing entry and on a duplicate one, so each catalogue arc must
            // match exactly one set of Filipino texts.
            var tl = texts.Arcs.Single(a => a.Arcnumber == entry.Arcnumber);
            Assert.Equal(tl.stagename, ArcCatalogueTL.Title(entry));
            Assert.Equal(tl.Description, ArcCatalogueTL.Description(entry));
            Assert.NotEqual(entry.Description, tl.Description);
            Assert.NotEmpty(tl.sources);
        }
        // Arc 11 has no Filipino texts, so its own title and description come back although the
        // language is Filipino.
        var unknown = new Stage { Arcnumber = 11, stagename = "Extra", Description = "An arc from a pack." };
        Assert.Equal(("Extra", "An arc from a pack."), (ArcCatalogueTL.Title(unknown), ArcCatalogueTL.Description(unknown)));
        // Arc 1 does have an entry in the texts, but a Filipino title carried by the stage itself
        // comes first.
        var carried = new Stage { Arcnumber = 1, stagename = "Extra", stagenameTL = "Dagdag" };
        Assert.Equal("Dagdag", ArcCatalogueTL.Title(carried));
    }
}
