/*
 * Checks how scene files become live objects, and how scenes are switched, loaded asynchronously,
 * added by packs and refused when malformed. LoadSceneNow acts at once and returns null or an
 * error text, while LoadScene only queues the switch, so those tests step the engine before
 * looking at the result. SceneManager, the object lookup and FixtureRecorder.Events are static,
 * which is why the class belongs to the Engine collection and why the event list is cleared right
 * before a measured step. Special scenes are written to a temporary copy of the sample and deleted
 * in a finally block, after the engine is disposed.
 */
using System.Numerics;
using Bantaro.Platform.Content;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.Tests.Content;

[Collection("Engine")]
public class SceneLoadTests
{
    [Fact]
    public void A_scene_file_builds_its_objects_components_fields_and_references()
    {
        using var e = new TestEngine(ContentRoots.Sample);
        // Null means success; on failure the method returns the reason as text.
        Assert.Null(SceneManager.LoadSceneNow("Sample"));
        Assert.Equal("Sample", SceneManager.GetActiveScene().name);

        var player = GameObject.Find("Player")!;
        Assert.Equal("Player", player.tag);
        Assert.Equal(new Vector3(1, 2, 3), player.transform.localPosition);
        // Compared to 3 decimals, because an angle read back from a rotation can carry rounding
        // errors.
        Assert.Equal(90f, player.transform.eulerAngles.Y, 3);
        var mover = player.GetComponent<FixtureMover>()!;
        Assert.Equal(5f, mover.speed);
        Assert.Equal(FixtureMode.Run, mover.mode);
        Assert.Equal(new[] { 3, 4, 5 }, mover.waypoints);
        Assert.Equal(100, mover.stats.health);
        Assert.Equal(7, mover.stats.defense); // a key absent from a nested record keeps the field's own default
        // Grunt sits under Enemies, a root that comes after Player, so this reference points
        // forward to an object further on in the scene.
        Assert.Same(GameObject.Find("Enemies/Grunt"), mover.target);
        Assert.Same(player.transform.Find("Hand"), mover.hand);
        Assert.Same(Resources.Load<Sprite>("Sprite/dot"), mover.icon);
        Assert.Same(Resources.Load<FixtureWeapon>("Data/Sword"), mover.weapon);

        // a template instance: the template's values, the scene's overrides, and its own paths inside itself
        var grunt = GameObject.Find("Enemies/Grunt")!;
        // Inactive roots are listed as well, and the order of the roots is part of the check.
        Assert.Equal(new[] { "Player", "Enemies", "Hidden", "Off" }, SceneManager.GetActiveScene().GetRootGameObjects().Select(r => r.name));
        Assert.Equal(("Enemy", 3), (grunt.tag, grunt.layer));
        Assert.Equal(new Vector3(0, 0, 10), grunt.transform.localPosition);
        var gm = grunt.GetComponent<FixtureMover>()!;
        Assert.Equal(2.5f, gm.speed);
        // Together with mover.target above this forms a cycle, player to grunt and back, so
        // references cannot all be bound while the objects are still being created one by one.
        Assert.Same(player, gm.target);
        Assert.Same(grunt.transform.Find("Body/Hand"), gm.hand);
        Assert.Equal(new Vector3(0.5f, 1, 0), gm.hand!.localPosition);
        Assert.Equal("enemy", grunt.GetComponent<FixtureMarker>()!.label);

        // a template based on a template: overridden value, removed and added component, merged and added children
        var boss = GameObject.FindIncludingInactive("Enemies/Boss")!;
        // Boss is inactive in the scene, which is why it is looked up with FindIncludingInactive.
        Assert.False(boss.activeSelf);
        Assert.Equal(4f, boss.GetComponent<FixtureMover>()!.speed);
        Assert.Null(boss.GetComponent<FixtureMarker>());
        Assert.Equal("boss", boss.GetComponent<FixtureRecorder>()!.id);
        // Children from the template keep their place and the added one follows them.
        Assert.Equal(new[] { "Body", "Crown" }, boss.transform.Select(t => t.gameObject.name));
        Assert.Equal(new Vector3(2), boss.transform.Find("Body")!.localScale);
        // The path must resolve inside this instance; a reference left pointing into the template
        // would fail here.
        Assert.Same(boss.transform.Find("Body/Hand"), boss.GetComponent<FixtureMover>()!.hand);
    }

    [Fact]
    public void Every_creation_callback_of_a_loaded_scene_runs_before_any_first_frame_callback()
    {
        using var e = new TestEngine(ContentRoots.Sample);
        FixtureRecorder.Events.Clear();
        // True says that the load was accepted, not that it has happened.
        Assert.True(SceneManager.LoadScene("Sample"));
        Assert.Empty(FixtureRecorder.Events); // the load waits for the end of the frame
        // The switch comes at the end of this step, so the new objects wake and are enabled now,
        // but their Start has to wait for the next frame.
        e.Engine.Step(1 / 60f);
        // Creation in file order; the inactive object is not created yet, the disabled component wakes but is not enabled.
        Assert.Equal(new[] { "player.Awake", "player.OnEnable", "off.Awake" }, FixtureRecorder.Events);
        e.Engine.Step(1 / 60f);
        Assert.Equal(new[] { "player.Awake", "player.OnEnable", "off.Awake", "player.Start" }, FixtureRecorder.Events);
        FixtureRecorder.Events.Clear();
        // Activation wakes the object inside this call, without a step. Its Start is not in the
        // list because no frame has run since.
        GameObject.FindIncludingInactive("Hidden")!.SetActive(true);
        Assert.Equal(new[] { "hidden.Awake", "hidden.OnEnable" }, FixtureRecorder.Events);
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_and_keeps_objects_kept_across_loads()
    {
        using var e = new TestEngine(ContentRoots.Sample);
        SceneManager.LoadSceneNow("Sample");
        var kept = new GameObject("Kept");
        // The id is set after AddComponent returns, so anything recorded during the add lacks the
        // "kept" tag; the Clear below drops it.
        kept.AddComponent<FixtureRecorder>().id = "kept";
        EngineObject.DontDestroyOnLoad(kept);
        var player = GameObject.Find("Player")!;
        var loaded = new List<(string, LoadSceneMode)>();
        // Subscribed after Sample has loaded, so the list must hold the load of Other and nothing
        // else.
        SceneManager.sceneLoaded += (s, m) => loaded.Add((s.name, m));
        FixtureRecorder.Events.Clear();

        SceneManager.LoadScene("Other");
        e.Engine.Step(1 / 60f);

        // The variable still refers to a C# object. The comparison is true because the engine's
        // own == treats a destroyed object as null; Assert.Null would look at the bare reference
        // and fail.
        Assert.True(player == null);
        Assert.Null(GameObject.Find("Player"));
        Assert.NotNull(GameObject.Find("OtherRoot"));
        Assert.True(kept != null);
        Assert.Same(kept, GameObject.Find("Kept"));
        Assert.Equal(new[] { ("Other", LoadSceneMode.Single) }, loaded);
        Assert.Equal("Other", SceneManager.GetActiveScene().name);
        Assert.Contains("player.OnDestroy", FixtureRecorder.Events);
        Assert.DoesNotContain("kept.OnDestroy", FixtureRecorder.Events);
        // The old scene is torn down before the new one wakes. IndexOf gives -1 for an absent
        // entry, so a lost "other.Awake" fails here, while a lost "player.OnDestroy" is caught by
        // the Contains above.
        Assert.True(FixtureRecorder.Events.IndexOf("player.OnDestroy") < FixtureRecorder.Events.IndexOf("other.Awake"));
    }

    /// <summary>
    /// Public and static because xunit reads it through MemberData. The place is where the mistake
    /// stands, not where loading began: the Loop and Broken rows expect the template's file name
    /// although Scenes/Bad.json refers to it. As an example, "fast" for speed is reported at
    /// $.objects[0].components[0].fields.speed.
    /// </summary>
    public static TheoryData<string, string, string> BadScenes => new()
    {
        // scene text, what the error must contain (file and place), a word of the reason
        { """{"objects":[{"name":"A",}""", "Scenes/Bad.json: $", "not valid JSON" },
        { """{"objects":[{"name":"A","components":[{"type":"NoSuchThing"}]}]}""", "Scenes/Bad.json: $.objects[0].components[0].type", "unknown component type \"NoSuchThing\"" },
        { """{"objects":[{"components":[{"type":"FixtureMover","fields":{"speed":"fast"}}]}]}""", "Scenes/Bad.json: $.objects[0].components[0].fields.speed", "expected a number" },
        { """{"objects":[{"components":[{"type":"FixtureMover","fields":{"stats":{"health":1.5}}}]}]}""", "$.objects[0].components[0].fields.stats.health", "whole number" },
        { """{"objects":[{"name":"A","positon":[0,0,0]}]}""", "Scenes/Bad.json: $.objects[0].positon", "unknown key" },
        { """{"objects":[{"name":"A","position":[0,0]}]}""", "Scenes/Bad.json: $.objects[0].position", "3 numbers" },
        { """{"objects":[{"template":"Prefabs/Nope"}]}""", "Scenes/Bad.json: $.objects[0].template", "no template \"Prefabs/Nope\"" },
        { """{"objects":[{"template":"Prefabs/Loop"}]}""", "Resources/Prefabs/Loop.json: $.object.template", "includes itself" },
        { """{"objects":[{"template":"Prefabs/Broken"}]}""", "Resources/Prefabs/Broken.json: $.object.components[0].type", "a component needs a \"type\"" },
        { """{"things":[]}""", "Scenes/Bad.json: $.things", "unknown key" },
        { """{"objects":[{"components":[{"type":"FixtureMover","fields":{"icon":"../../secret"}}]}]}""", "$.objects[0].components[0].fields.icon", "refused resource path" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_malformed_scene_is_refused_naming_file_and_place_and_the_current_scene_stays(string text, string place, string reason)
    {
        // The two faulty templates are written for all rows, though only one row uses each. Loop
        // names itself as its template, so expanding it without a check would never end.
        var root = ContentRoots.SampleWith(
            ("Scenes/Bad.json", text),
            ("Resources/Prefabs/Loop.json", """{"object":{"template":"Prefabs/Loop"}}"""),
            ("Resources/Prefabs/Broken.json", """{"object":{"components":[{"fields":{}}]}}"""));
        try
        {
            using var e = new TestEngine(root);
            // A good scene must be active first, or there would be nothing to show that a refused
            // load leaves it alone.
            SceneManager.LoadSceneNow("Other");
            var before = GameObject.Find("OtherRoot")!;
            using var log = TestEngine.CaptureLog();
            // The name is known, so the load is accepted; that the content is malformed shows only
            // in the log and in the scene that stays.
            Assert.True(SceneManager.LoadScene("Bad"));
            e.Engine.Step(1 / 60f);
            var errors = string.Join("\n", log.At(LogLevel.Error));
            Assert.Contains(place, errors);
            Assert.Contains(reason, errors);
            Assert.Contains("SceneManager: the scene \"Bad\" was not loaded", errors);
            Assert.True(before != null);
            Assert.Equal("Other", SceneManager.GetActiveScene().name);
            // One root, the one from Other: the refused scene has left no half-built objects
            // behind.
            Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects());
            // The immediate form reports the same failure through its return value.
            Assert.Contains("was not loaded", SceneManager.LoadSceneNow("Bad"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_component_written_by_its_former_name_loads_as_the_type_that_keeps_the_alias()
    {
        var root = ContentRoots.SampleWith(("Scenes/Old.json", """
            {"objects":[{"name":"A","components":[{"type":"FixtureOldMarker","fields":{"label":"kept"}}]}]}
            """));
        try
        {
            using var e = new TestEngine(root);
            using var log = TestEngine.CaptureLog();
            Assert.Null(SceneManager.LoadSceneNow("Old"));
            Assert.Equal("kept", GameObject.Find("A")!.GetComponent<FixtureMarker>()!.label);
            // An alias is a supported spelling, so its use must not be logged even as a warning.
            Assert.Empty(log.At(LogLevel.Warning));
            Assert.Empty(log.At(LogLevel.Error));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Unknown_fields_and_missing_references_load_with_warnings()
    {
        // Three faulty entries stand before the valid speed, so reading 3 proves that a bad field
        // is skipped alone and the rest of the component is still filled.
        var root = ContentRoots.SampleWith(("Scenes/Loose.json", """
            {"objects":[{"name":"A","components":[{"type":"FixtureMover","fields":{"sped":1,"target":"Nobody","icon":"Sprite/none","speed":3}}]}]}
            """));
        try
        {
            using var e = new TestEngine(root);
            using var log = TestEngine.CaptureLog();
            // Still a success: an unknown field in a component only warns, whereas an unknown key
            // on an object, such as "positon" in BadScenes, refuses the whole scene.
            Assert.Null(SceneManager.LoadSceneNow("Loose"));
            var m = GameObject.Find("A")!.GetComponent<FixtureMover>()!;
            Assert.Equal(3f, m.speed);
            Assert.Null(m.target);
            Assert.Null(m.icon);
            var warnings = string.Join("\n", log.At(LogLevel.Warning));
            Assert.Contains("Scenes/Loose.json: $.objects[0].components[0].fields.sped: FixtureMover has no field \"sped\"", warnings);
            Assert.Contains("$.objects[0].components[0].fields.target: no object at \"Nobody\"", warnings);
            Assert.Contains("$.objects[0].components[0].fields.icon: no resource \"Sprite/none\"", warnings);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Registry_answers_which_scenes_can_be_loaded()
    {
        using var e = new TestEngine(ContentRoots.Sample);
        Assert.True(SceneManager.CanLoadScene("Sample"));
        Assert.False(SceneManager.CanLoadScene("MainMenu"));
        Assert.Equal(new[] { "Other", "Sample" }, SceneManager.SceneNames);
        using var log = TestEngine.CaptureLog();
        // An unknown name is turned down at once, with false and an error and without a step,
        // unlike a known scene with bad content.
        Assert.False(SceneManager.LoadScene("MainMenu"));
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("no scene named \"MainMenu\""));
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_waits_for_activation_and_finishes()
    {
        using var e = new TestEngine(ContentRoots.Sample);
        SceneManager.LoadSceneNow("Other");
        var op = SceneManager.LoadSceneAsync("Sample");
        // Set before any step is run, so the load cannot activate before the flag takes effect.
        op.allowSceneActivation = false;
        Assert.False(op.isDone);
        e.Engine.Run(3);
        // Progress stops at 0.9 while activation is held back, however many frames pass; 1 is
        // reached only with the switch itself.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("Other", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        // A single step is enough once activation is allowed.
        e.Engine.Step(1 / 60f);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Sample", SceneManager.GetActiveScene().name);

        // An operation for an unknown scene is finished from the start, so a routine waiting for
        // it would not hang. The cast gives access to the error text.
        var missing = (SceneLoadOperation)SceneManager.LoadSceneAsync("Nowhere");
        Assert.True(missing.isDone);
        Assert.Contains("no scene named", missing.error);
    }

    [Fact]
    public void A_routine_can_wait_for_an_asynchronous_load()
    {
        using var e = new TestEngine(ContentRoots.Sample);
        var host = new GameObject("Loader");
        // The host has to outlive the switch to Other, since its routine sets finishedIn only
        // after that.
        EngineObject.DontDestroyOnLoad(host);
        var waiter = host.AddComponent<AsyncWaiter>();
        e.Engine.RunUntil(() => waiter.finishedIn is not null, 20);
        Assert.Equal("Other", waiter.finishedIn);
    }

    /// <summary>
    /// Records the active scene's name right after the wait. The name "Other" therefore proves that
    /// the routine resumed after activation, not merely after loading; null means it is still
    /// waiting.
    /// </summary>
    private sealed class AsyncWaiter : Behaviour
    {
        public string? finishedIn;
        protected internal override void Start() => StartCoroutine(Run());
        private System.Collections.IEnumerator Run()
        {
            yield return SceneManager.LoadSceneAsync("Other");
            finishedIn = SceneManager.GetActiveScene().name;
        }
    }

    [Fact]
    public void A_pack_makes_its_scenes_loadable_until_it_is_unloaded()
    {
        using var e = new TestEngine(ContentRoots.Sample);
        var zip = Path.Combine(e.DataDir, "chapter.bundle");
        // The writer is disposed at the end of this block and the archive after it, so the entry
        // is complete and the zip closed before ScenePack.Open reads it.
        using (var archive = System.IO.Compression.ZipFile.Open(zip, System.IO.Compression.ZipArchiveMode.Create))
        {
            using var w = new StreamWriter(archive.CreateEntry("Scenes/2-1.json").Open());
            // The packed scene uses a template from the sample's own resources. It gives only a
            // name, so the tag "Enemy" checked below must come from that template.
            w.Write("""{"objects":[{"name":"Stage","template":"Prefabs/Enemy"}]}""");
        }
        Assert.False(SceneManager.CanLoadScene("2-1"));
        var pack = ScenePack.Open(zip)!;
        Assert.Equal(new[] { "2-1" }, pack.SceneNames);
        Assert.True(SceneManager.CanLoadScene("2-1"));
        Assert.Null(SceneManager.LoadSceneNow("2-1"));
        Assert.Equal("Enemy", GameObject.Find("Stage")!.tag);
        pack.Unload();
        Assert.False(SceneManager.CanLoadScene("2-1"));

        // Overwritten only after Unload, when the pack's scenes are no longer on offer. A damaged
        // pack gives null and an error, not an exception.
        File.WriteAllText(zip, "not a zip");
        using var log = TestEngine.CaptureLog();
        Assert.Null(ScenePack.Open(zip));
        Assert.Contains(log.At(LogLevel.Error), l => l.StartsWith("ScenePack: cannot open the pack"));
    }

    [Fact]
    public void Components_that_keep_values_behind_properties_are_set_from_content()
    {
        var root = ContentRoots.SampleWith(("Resources/Prefabs/Panel.json", """
            {"object":{"components":[
              {"type":"RectTransform","fields":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[-20,-10]}},
              {"type":"Image","fields":{"sprite":"Sprite/dot","color":[1,0,0,0.5]}}
            ]}}
            """));
        try
        {
            using var e = new TestEngine(root);
            var panel = Resources.Load<GameObject>("Prefabs/Panel")!;
            // The component takes the place of the object's plain transform instead of standing
            // beside it.
            var rect = Assert.IsType<Bantaro.Platform.UI.RectTransform>(panel.transform);
            Assert.Equal((new Vector2(0, 0), new Vector2(1, 1), new Vector2(-20, -10)), (rect.anchorMin, rect.anchorMax, rect.sizeDelta));
            var image = panel.GetComponent<Bantaro.Platform.UI.Image>()!;
            Assert.Same(Resources.Load<Sprite>("Sprite/dot"), image.sprite);
            Assert.Equal(new Color(1, 0, 0, 0.5f), image.color);
            // The lint runs over the whole copy, so keys stored behind properties must be accepted
            // there as well as by the loader.
            Assert.Empty(ContentLint.Run(root));
        }
        finally { Directory.Delete(root, true); }
    }
}
