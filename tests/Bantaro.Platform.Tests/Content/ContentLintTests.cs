/*
 * Checks the content linter by running it on the sample content, which must give no problems, and
 * on sample content with broken files added, where the exact messages are compared. Each message
 * has the form file, JSON path, then text, with $ as the root of the document. The tests with
 * added files get a folder from ContentRoots.SampleWith and delete it in a finally block. The last
 * test calls NameResolver.Field directly, without any files.
 */
using Bantaro.Platform.Content;

namespace Bantaro.Platform.Tests.Content;

public class ContentLintTests
{
    /// <summary>
    /// The problems are turned into text so that a failure shows readable messages.
    /// </summary>
    [Fact]
    public void The_sample_content_is_clean()
        => Assert.Empty(ContentLint.Run(ContentRoots.Sample).Select(p => p.ToString()));

    [Fact]
    public void Each_kind_of_problem_is_reported_with_file_and_path()
    {
        // Names such as Prefabs/Enemy, Sprite/dot and the scene Other are not defined here and
        // must come from the sample. Object E uses valid names and is the control: it must add no
        // problem.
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
            // Indexes in the paths follow the order of the objects above, so objects[1] is B,
            // which alone accounts for four messages: a misspelled field, a missing target, a
            // missing sprite and a misspelled field inside the nested stats.
            string[] expected =
            {
                "Scenes/Typos.json: $.objects[0].components[0].type: unknown component type \"FixtureMovr\"",
                "Scenes/Typos.json: $.objects[1].components[0].fields.sped: FixtureMover has no field \"sped\"",
                "Scenes/Typos.json: $.objects[1].components[0].fields.target: no object at \"A/Nobody\" in this scene",
                "Scenes/Typos.json: $.objects[1].components[0].fields.icon: no resource \"Sprite/gone\" that is a Sprite",
                "Scenes/Typos.json: $.objects[1].components[0].fields.stats.helth: FixtureStats has no field \"helth\"",
                // an override written in a scene uses scene paths ("C/Body/Hand" would be the instance's hand)
                "Scenes/Typos.json: $.objects[2].components[0].fields.hand: no object at \"Body/Foot\" in this scene",
                "Scenes/Typos.json: $.objects[3].components[0].fields.nextScene: no scene named \"Nowhere\" (not in Scenes/, an open pack or a scene catalog)",
                "Scenes/Typos.json: $.objects[3].components[0].fields.iconName: no resource \"Sprite/gone\" that is a Sprite",
                "Resources/Data/Typo.json: $.fields.damag: FixtureWeapon has no field \"damag\"",
                "Resources/Data/Typo.json: $.fields.model: no resource \"Prefabs/None\" that is a GameObject",
                "Resources/Sprite/lonely.sprite.json: $: no image lonely.png beside it",
                "Resources/Sprite/lonely.sprite.json: $.size: SpriteSettings has no field \"size\"",
            };
            foreach (var e in expected) Assert.Contains(e, found);
            // Just the start is compared, which leaves the rest of the message open.
            Assert.Contains(found, f => f.StartsWith("Resources/Text/bad.json: $: not valid JSON"));
            // Twelve expected messages and the one for bad.json make 13. The count catches false
            // alarms, which the Contains checks would let through.
            Assert.Equal(expected.Length + 1, found.Count);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>Every kind of by-name reference, present, missing and misspelled: only the broken ones are errors, each naming file, path and name.</summary>
    [Fact]
    public void Names_resolve_against_components_animated_objects_and_scenes()
    {
        // T is the object the buttons call, and Ok is the control with a valid method and scene.
        // The clip has one good event, Jump, so events 1 and 2 are the ones reported.
        var root = ContentRoots.SampleWith(
            ("Scenes/Names.json", """
             {"objects":[
               {"name":"T","components":[{"type":"FixtureMover"}]},
               {"name":"Ok","components":[{"type":"FixtureButton","fields":{"target":"T","method":"Travel","argument":"Other"}}]},
               {"name":"Gone","components":[{"type":"FixtureButton","fields":{"target":"T","method":"Fly"}}]},
               {"name":"Typo","components":[{"type":"FixtureButton","fields":{"target":"T","method":"Jumb"}}]},
               {"name":"NoScene","components":[{"type":"FixtureButton","fields":{"target":"T","method":"Travel","argument":"Nowhere"}}]},
               {"name":"Anim","components":[{"type":"FixtureMover"},{"type":"Animator","fields":{"controller":"Anim/Ctl"}}]},
               {"name":"Typo2","components":[{"type":"FixtureMover","fields":{"nextScene":"Othr"}}]}
             ]}
             """),
            ("Resources/Anim/Ctl.json", """
             {"asset":"AnimatorController","fields":{"clips":[{"name":"Hit","length":1,"events":[{"time":0.1,"function":"Jump"},{"time":0.2,"function":"Jmp"},{"time":0.3,"function":"Roar"}]}]}}
             """));
        try
        {
            var found = ContentLint.Run(root).Select(p => p.ToString()).ToList();
            // A suggestion appears just where a known name is close: Jumb and Jmp lead to Jump,
            // and Othr to Other, while Fly, Roar and Nowhere get none. A clip's events are checked
            // against the components of the object that holds the Animator, so the problem is
            // reported at the scene's controller field and the message names the place in
            // Ctl.json.
            string[] expected =
            {
                "Scenes/Names.json: $.objects[2].components[0].fields.method: FixtureButton calls \"Fly\", which no component of \"T\" has",
                "Scenes/Names.json: $.objects[3].components[0].fields.method: FixtureButton calls \"Jumb\", which no component of \"T\" has (did you mean \"Jump\"?)",
                "Scenes/Names.json: $.objects[4].components[0].fields.argument: no scene named \"Nowhere\" (not in Scenes/, an open pack or a scene catalog)",
                "Scenes/Names.json: $.objects[5].components[1].fields.controller: clip \"Hit\" of Resources/Anim/Ctl.json calls \"Jmp\" at $.fields.clips[0].events[1].function, which no component of \"Anim\" has (did you mean \"Jump\"?)",
                "Scenes/Names.json: $.objects[5].components[1].fields.controller: clip \"Hit\" of Resources/Anim/Ctl.json calls \"Roar\" at $.fields.clips[0].events[2].function, which no component of \"Anim\" has",
                "Scenes/Names.json: $.objects[6].components[0].fields.nextScene: no scene named \"Othr\" (not in Scenes/, an open pack or a scene catalog) (did you mean \"Other\"?)",
            };
            // Both lists are sorted because the order of reports is not fixed, and joined so that
            // a missing, extra or repeated message fails the comparison.
            Assert.Equal(string.Join("\n", expected.OrderBy(x => x, StringComparer.Ordinal)), string.Join("\n", found.OrderBy(x => x, StringComparer.Ordinal)));
            Assert.All(ContentLint.Run(root), p => Assert.Equal(ProblemLevel.Error, p.Level));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_field_reached_by_name_is_checked_for_its_component_name_and_type()
    {
        // Null means that the component, the field and its type all fit.
        Assert.Null(NameResolver.Field(nameof(FixtureMover), "speed", typeof(float)));
        Assert.Equal("FixtureMover has no field \"sped\" (did you mean \"speed\"?)", NameResolver.Field(nameof(FixtureMover), "sped", typeof(float)));
        // The type must match exactly: speed is a float, so asking for an int is an error even
        // though both are numbers. The message uses the runtime names Single and Int32, not the C#
        // keywords.
        Assert.Equal("FixtureMover.speed is a Single, not a Int32", NameResolver.Field(nameof(FixtureMover), "speed", typeof(int)));
        Assert.StartsWith("no component type \"FixtureMovr\"", NameResolver.Field("FixtureMovr", "speed", typeof(float)));
    }
}
