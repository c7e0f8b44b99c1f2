/*
 * Checks loading by resource path: shared instances, values read from files, templates, refused
 * paths, custom loaders, and what is logged for absent or damaged content. The tests run on a
 * TestEngine of their own, over the sample or over a temporary copy with extra files. Resources is
 * static, so the class joins the Engine collection, which keeps xunit from running it in parallel
 * with the other classes there. A temporary copy is deleted in a finally block, which runs after
 * the engine and log capture declared inside the try have been disposed.
 */
using Bantaro.Platform.Content;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.Tests.Content;

[Collection("Engine")]
public class ResourcesTests
{
    [Fact]
    public void The_same_path_gives_the_same_instance_and_a_new_engine_a_new_one()
    {
        // Declared outside both using blocks so that the first engine's instance can be compared
        // with the second's.
        Sprite first;
        using (new TestEngine(ContentRoots.Sample))
        {
            first = Resources.Load<Sprite>("Sprite/dot")!;
            Assert.Same(first, Resources.Load<Sprite>("Sprite/dot"));
            // One path serves two kinds here: the texture loaded directly is the very object that
            // the sprite holds.
            Assert.Same(first.texture, Resources.Load<Texture2D>("Sprite/dot"));
            Assert.Same(Resources.Load<GameObject>("Prefabs/Enemy"), Resources.Load("Prefabs/Enemy"));
            // Asking by the base type DataAsset or by the exact type must reach one instance, so
            // the requested type must not split the cache.
            Assert.Same(Resources.Load<FixtureWeapon>("Data/Sword"), Resources.Load<DataAsset>("Data/Sword"));
        }
        using (new TestEngine(ContentRoots.Sample))
            Assert.NotSame(first, Resources.Load<Sprite>("Sprite/dot"));
    }

    [Fact]
    public void Png_sprites_text_and_data_assets_load_with_their_values()
    {
        using var e = new TestEngine(ContentRoots.Sample);
        var sprite = Resources.Load<Sprite>("Sprite/dot")!;
        Assert.Equal("dot", sprite.name);
        Assert.Equal(new System.Numerics.Vector4(1, 0, 1, 0), sprite.border);
        Assert.Equal(50f, sprite.pixelsPerUnit);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), sprite.pivot);
        var tex = sprite.texture;
        Assert.Equal((4, 2), (tex.width, tex.height));
        Assert.Equal(new Color32(0, 0, 255, 255), tex.Pixels[0]); // bottom row of the file is row 0
        // The picture is 4 wide and 2 high, so index 4 is the first pixel of row 1, the top row of
        // the picture.
        Assert.Equal(new Color32(255, 0, 0, 255), tex.Pixels[4]);

        var text = Resources.Load<TextAsset>("Text/Catalog")!;
        Assert.StartsWith("first line\nsecond line", text.text.ReplaceLineEndings("\n"));
        Assert.Equal("Text/Catalog", text.ResourcePath);
        Assert.StartsWith("{", Resources.Load<TextAsset>("Data/Sword")!.text.TrimStart()); // any .json can be read as text

        var sword = Resources.Load<FixtureWeapon>("Data/Sword")!;
        Assert.Equal(("Sword", "sword-1", 12, 0.05), (sword.name, sword.ItemID, sword.damage, sword.CritRate));
        // References inside an asset go through the same cache as direct loads, hence the
        // identical sprite here and the identical template below.
        Assert.Same(sprite, sword.icon);
        Assert.Same(Resources.Load<GameObject>("Prefabs/Enemy"), sword.model);
        // By now the path has been read both as text and as a weapon, yet the asset was enabled
        // only once.
        Assert.Equal(1, sword.enableCount);
    }

    [Fact]
    public void Templates_are_never_woken_and_instantiate_into_live_copies_with_their_own_references()
    {
        using var e = new TestEngine(ContentRoots.Sample);
        var boss = Resources.Load<GameObject>("Prefabs/Boss")!;
        Assert.True(boss.IsTemplate);
        // Loading a template does not put it in the scene, so a search by name must not find it.
        Assert.Null(GameObject.Find("Boss"));
        // Cleared after the load, so the list holds only what Instantiate causes. Both callbacks
        // run inside that call, as no frame is stepped here.
        FixtureRecorder.Events.Clear();
        var copy = EngineObject.Instantiate(boss, new System.Numerics.Vector3(1, 0, 0), System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "boss.Awake", "boss.OnEnable" }, FixtureRecorder.Events);
        var mover = copy.GetComponent<FixtureMover>()!;
        Assert.Same(copy.transform.Find("Body/Hand"), mover.hand);
        Assert.Equal(new[] { 1, 2 }, mover.waypoints);
        // Equal contents are not enough: a shared list would let a change to the copy alter the
        // template and later copies.
        Assert.NotSame(boss.GetComponent<FixtureMover>()!.waypoints, mover.waypoints);
        // A component type can be asked for too; the result is the component on the template
        // itself, not on a copy.
        Assert.Same(boss.GetComponent<FixtureMover>(), Resources.Load<FixtureMover>("Prefabs/Boss"));
    }

    /// <summary>
    /// The rule is about the form of the path, not only where it ends: "Sprite/./dot" would resolve
    /// inside the resources folder and is still refused, as are parent steps, backslashes, rooted
    /// paths and drive prefixes.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Sprite/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("Sprite\\dot")]
    [InlineData("Sprite/./dot")]
    [InlineData("C:/x")]
    [InlineData("")]
    public void A_path_that_would_leave_the_content_root_is_refused(string path)
    {
        var root = ContentRoots.SampleWith(("outside.txt", "secret"));
        try
        {
            using var e = new TestEngine(Path.Combine(root));
            // a file right outside the resources folder, reachable only by climbing out
            File.WriteAllText(Path.Combine(root, "outside.txt"), "secret");
            using var log = TestEngine.CaptureLog();
            Assert.Null(Resources.Load<TextAsset>(path));
            // Null alone would also fit a resource that does not exist; the warning shows that the
            // path itself was turned down.
            Assert.Contains(log.At(LogLevel.Warning), l => l.StartsWith("Resources: refused"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_missing_resource_gives_null_with_a_warning_and_a_wrong_kind_says_what_it_is()
    {
        using var e = new TestEngine(ContentRoots.Sample);
        using var log = TestEngine.CaptureLog();
        Assert.Null(Resources.Load<Sprite>("Sprite/none"));
        Assert.Null(Resources.Load<Sprite>("Text/Catalog"));
        Assert.Null(Resources.Load<FixtureWeapon>("Prefabs/Enemy"));
        // Copied into a list before the repeated load at the end, so these checks see only the
        // first three loads.
        var warnings = log.At(LogLevel.Warning).ToList();
        Assert.Contains("Resources: nothing at \"Sprite/none\" that is a Sprite.", warnings);
        Assert.Contains("Resources: nothing at \"Text/Catalog\" that is a Sprite.", warnings);
        // An absent resource or one of another kind is a warning; errors are kept for files that
        // exist but cannot be read.
        Assert.Empty(log.At(LogLevel.Error));
        Assert.Null(Resources.Load<Sprite>("Sprite/none"));
        Assert.Single(log.At(LogLevel.Warning), l => l.Contains("Sprite/none")); // once per run, not once per call
    }

    [Fact]
    public void A_damaged_file_gives_null_with_an_error_naming_file_and_place()
    {
        // The entries fail in different ways: a wrong value type, an unknown asset type, an object
        // where a list belongs, bytes that are no PNG, and a string as pivot. The last is only the
        // settings file beside the picture; dot.png is left as it was, so the null sprite comes
        // from its settings.
        var root = ContentRoots.SampleWith(
            ("Resources/Data/Bad.json", """{"asset":"FixtureWeapon","fields":{"damage":"lots"}}"""),
            ("Resources/Data/Unknown.json", """{"asset":"NoSuchAsset"}"""),
            ("Resources/Prefabs/Bad.json", """{"object":{"components":[{"type":"FixtureMover","fields":{"waypoints":{}}}]}}"""),
            ("Resources/Sprite/bad.png", "not a png"),
            ("Resources/Sprite/dot.sprite.json", """{"pivot":"middle"}"""));
        try
        {
            using var e = new TestEngine(root);
            using var log = TestEngine.CaptureLog();
            Assert.Null(Resources.Load<FixtureWeapon>("Data/Bad"));
            Assert.Null(Resources.Load<DataAsset>("Data/Unknown"));
            Assert.Null(Resources.Load<GameObject>("Prefabs/Bad"));
            Assert.Null(Resources.Load<Texture2D>("Sprite/bad"));
            Assert.Null(Resources.Load<Sprite>("Sprite/dot"));
            // Joined into one string so that Contains looks for a part of the text; on a list of
            // strings it would need a whole entry to match.
            var errors = string.Join("\n", log.At(LogLevel.Error));
            Assert.Contains("Resources/Data/Bad.json: $.fields.damage: expected a whole number", errors);
            Assert.Contains("Resources/Data/Unknown.json: $.asset: unknown data asset type \"NoSuchAsset\"", errors);
            Assert.Contains("Resources/Prefabs/Bad.json: $.object.components[0].fields.waypoints: expected an array", errors);
            Assert.Contains("Resources/Sprite/bad.png is not a readable PNG", errors);
            Assert.Contains("Resources/Sprite/dot.sprite.json: $.pivot: expected an object, found a string", errors);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void LoadAll_gives_everything_of_a_kind_in_a_folder_and_below()
    {
        using var e = new TestEngine(ContentRoots.Sample);
        // The order is checked as well as the contents: Boss comes before Enemy.
        Assert.Equal(new[] { "Boss", "Enemy" }, Resources.LoadAll<GameObject>("Prefabs").Select(g => g.name));
        Assert.Equal(new[] { "Sword" }, Resources.LoadAll<DataAsset>("").Select(a => a.name));
        // A folder path that climbs out gives an empty result, not an exception.
        Assert.Empty(Resources.LoadAll<Sprite>("../"));
    }

    /// <summary>
    /// No built-in loader can know this private type, so a successful load proves that the
    /// registered one ran.
    /// </summary>
    private sealed class Tune : Asset { public string text = ""; }

    [Fact]
    public void A_registered_loader_serves_its_extension()
    {
        var root = ContentRoots.SampleWith(("Resources/Sound/beep.wav", "RIFF"));
        try
        {
            using var e = new TestEngine(root);
            // The loader sets only the text. The name and ResourcePath checked below are filled in
            // by Resources from the requested path, so "Sound/beep" gives the name "beep".
            Resources.RegisterLoader(".wav", typeof(Tune), f => new Tune { text = f.ReadAllText() });
            var tune = Resources.Load<Tune>("Sound/beep")!;
            Assert.Equal(("RIFF", "beep", "Sound/beep"), (tune.text, tune.name, tune.ResourcePath));
            // Results of a registered loader are cached too, and an untyped load finds them.
            Assert.Same(tune, Resources.Load("Sound/beep"));
        }
        finally { Directory.Delete(root, true); }
    }
}
