using Bantaro.Platform.Content;

namespace Bantaro.Platform.Tests.Content;

public class ContentLintTests
{
    [Fact]
    public void The_sample_content_is_clean()
        => Assert.Empty(ContentLint.Run(ContentRoots.Sample).Select(p => p.ToString()));

    [Fact]
    public void Each_kind_of_problem_is_reported_with_file_and_path()
    {
        var root = ContentRoots.SampleWith(
            ("Scenes/Typos.json", """
             {"objects":[
               {"name":"A","components":[{"type":"FixtureMovr"}]},
               {"name":"B","components":[{"type":"FixtureMover","fields":{"sped":1,"target":"A/Nobody","icon":"Sprite/gone","stats":{"helth":1}}}]},
               {"name":"C","template":"Prefabs/Enemy","components":[{"type":"FixtureMover","fields":{"hand":"Body/Foot"}}]},
               {"name":"D","components":[{"type":"FixtureMover","fields":{"nextScene":"Nowhere","iconName":"gone"}}]},
               {"name":"E","components":[{"type":"FixtureMover","fields":{"nextScene":"Other","iconName":"dot"}}]}
             ]}
             """),
            ("Resources/Data/Typo.json", """{"asset":"FixtureWeapon","fields":{"damag":1,"model":"Prefabs/None"}}"""),
            ("Resources/Sprite/lonely.sprite.json", """{"pivot":[0,0],"size":2}"""),
            ("Resources/Text/bad.json", "{oops"));
        try
        {
            var found = ContentLint.Run(root).Select(p => p.ToString()).ToList();
            string[] expected =
            {
                "Scenes/Typos.json: $.objects[0].components[0].type: unknown component type \"FixtureMovr\"",
                "Scenes/Typos.json: $.objects[1].components[0].fields.sped: FixtureMover has no field \"sped\"",
                "Scenes/Typos.json: $.objects[1].components[0].fields.target: no object at \"A/Nobody\" in this scene",
                "Scenes/Typos.json: $.objects[1].components[0].fields.icon: no resource \"Sprite/gone\" that is a Sprite",
                "Scenes/Typos.json: $.objects[1].components[0].fields.stats.helth: FixtureStats has no field \"helth\"",
                // an override written in a scene uses scene paths ("C/Body/Hand" would be the instance's hand)
                "Scenes/Typos.json: $.objects[2].components[0].fields.hand: no object at \"Body/Foot\" in this scene",
                "Scenes/Typos.json: $.objects[3].components[0].fields.nextScene: no scene named \"Nowhere\"",
                "Scenes/Typos.json: $.objects[3].components[0].fields.iconName: no resource \"Sprite/gone\" that is a Sprite",
                "Resources/Data/Typo.json: $.fields.damag: FixtureWeapon has no field \"damag\"",
                "Resources/Data/Typo.json: $.fields.model: no resource \"Prefabs/None\" that is a GameObject",
                "Resources/Sprite/lonely.sprite.json: $: no image lonely.png beside it",
                "Resources/Sprite/lonely.sprite.json: $.size: SpriteSettings has no field \"size\"",
            };
            foreach (var e in expected) Assert.Contains(e, found);
            Assert.Contains(found, f => f.StartsWith("Resources/Text/bad.json: $: not valid JSON"));
            Assert.Equal(expected.Length + 1, found.Count);
        }
        finally { Directory.Delete(root, true); }
    }
}
