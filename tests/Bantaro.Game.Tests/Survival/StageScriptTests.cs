/*
 * Checks small stage scripts in two ways. The first class calls rules and data types directly and
 * compares plain values, with no engine running. The second starts a TestEngine in each test, adds
 * a component to a new GameObject, runs frames and then reads the scene, the static settings or
 * the log. Its Blockout tests also need a map written to the temporary content folder before the
 * frames run. Because the log event is static, each instance subscribes on construction and
 * unsubscribes on disposal.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Rendering;

namespace Bantaro.Game.Tests.Survival;

public class StageScriptRulesTests
{
    /// <summary>
    /// A room's pos is its low x and z corner, so pos 0,0 with size 10 by 6 has its middle at 5,3.
    /// Walls 3 high are centred at y 1.5 to stand on height 0. They come in the order z = 0, z = 6,
    /// x = 0, x = 10, and the array comparison makes that order part of the rule.
    /// </summary>
    [Fact]
    public void A_room_s_floor_is_centred_and_its_walls_stand_on_the_outline()
    {
        var room = new RoomData { name = "Hall", pos = new[] { 0f, 0f }, size = new[] { 10f, 6f } };
        Assert.Equal(new BlockoutRules.Piece(new Vector3(5f, 0f, 3f), new Vector3(10f, 0.2f, 6f)), BlockoutRules.Floor(room));
        Assert.Equal(new[]
        {
            new BlockoutRules.Piece(new Vector3(5f, 1.5f, 0f), new Vector3(10f, 3f, 0.2f)),
            new BlockoutRules.Piece(new Vector3(5f, 1.5f, 6f), new Vector3(10f, 3f, 0.2f)),
            new BlockoutRules.Piece(new Vector3(0f, 1.5f, 3f), new Vector3(0.2f, 3f, 6f)),
            new BlockoutRules.Piece(new Vector3(10f, 1.5f, 3f), new Vector3(0.2f, 3f, 6f)),
        }, BlockoutRules.Walls(room, 3f, 0.2f));
    }

    /// <summary>
    /// A null result means the name was refused. Going up is judged on the whole path: "maps/.."
    /// only returns to the folder, and the next ".." leaves it. The test creates no files, so an
    /// accepted name needs no file behind it.
    /// </summary>
    [Theory]
    [InlineData("FortSantiago_Map.json", true)]
    [InlineData("maps/Intramuros.json", true)]
    [InlineData("../player.txt", false)]
    [InlineData("maps/../../secret.json", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Map_names_are_kept_inside_the_streaming_assets_folder(string name, bool allowed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "content", "StreamingAssets");
        Assert.Equal(allowed, StreamingAssets.Resolve(folder, name) is not null);
    }

    [Fact]
    public void Annotations_order_by_id_then_headline_ordinally_and_the_fps_text_is_formatted()
    {
        // Id decides first, so both 1s come before the 2. Between them ordinal order puts "B" (66)
        // before "b" (98), where a culture-aware sort could give the opposite.
        var notes = new[] { (2, "a"), (1, "b"), (1, "B") }.Select(n => new SceneAnnotation { id = n.Item1, headline = n.Item2 }).ToList();
        notes.Sort();
        Assert.Equal(new[] { "B", "b", "a" }, notes.Select(n => n.headline));
        Assert.Equal("16.7 ms (60 fps)", FPSDisplay.Text(1f / 60f));
    }

    [Fact]
    public void A_popup_curve_is_straight_between_keys_and_flat_beyond_them()
    {
        // The keys are listed latest first on purpose, so the result must not depend on list
        // order. Halfway between 1 at time 0 and 0 at time 1 gives 0.5, while times -1 and 3 take
        // the value of the nearest key.
        var curve = new PopupCurve { keys = { new() { time = 1f, value = 0f }, new() { time = 0f, value = 1f } } };
        Assert.Equal(new[] { 1f, 1f, 0.5f, 0f, 0f }, new[] { -1f, 0f, 0.5f, 1f, 3f }.Select(curve.Evaluate));
    }
}

/// <summary>
/// xUnit runs tests of one collection one after another, which matters because the log event,
/// destroyer.instance and RenderSettings are static and shared.
/// </summary>
[Collection("Engine")]
public sealed class StageScriptTests : IDisposable
{
    private readonly DirectoryInfo _content = Directory.CreateTempSubdirectory("bantaro-blockout-");
    private readonly List<(LogLevel, string)> _log = new();

    public StageScriptTests() => Log.Message += OnLog;

    private void OnLog(LogLevel level, string text) { lock (_log) _log.Add((level, text)); }

    /// <summary>
    /// Unsubscribing comes first, since the static event would otherwise keep this instance alive
    /// and feed it later tests' messages. A folder that can't be deleted yet must not fail the
    /// test.
    /// </summary>
    public void Dispose()
    {
        Log.Message -= OnLog;
        try { _content.Delete(true); } catch (IOException) { }
    }

    /// <summary>
    /// Puts the map under the name and folder Blockout reads. Tests call it before starting the
    /// engine; leaving the call out is how a missing map is set up.
    /// </summary>
    private void Map(string json)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_content.FullName, "StreamingAssets"));
        File.WriteAllText(Path.Combine(dir.FullName, "FortSantiago_Map.json"), json);
    }

    /// <summary>
    /// Relies on LogLevel values rising with severity, so errors are included along with warnings.
    /// </summary>
    private List<(LogLevel, string)> Problems() => _log.Where(l => l.Item1 >= LogLevel.Warning).ToList();

    [Fact]
    public void The_block_out_builds_each_room_from_the_map_and_leaves_unusable_rooms_out()
    {
        // "Bad" has a single number for pos, so it has no z. It must cost one log entry without
        // stopping the good room from being built.
        Map("""{ "rooms": [ { "name": "Baluarte", "pos": [0, 0], "size": [10, 6] }, { "name": "Bad", "pos": [1], "size": [2, 2] } ] }""");
        using var run = TestEngine.Start(_content.FullName);
        new GameObject("Builder").AddComponent<Blockout>();
        run.Engine.Run(1);
        var room = GameObject.Find("Baluarte")!;
        // Children keep the order they were added: the floor, then the walls as
        // BlockoutRules.Walls lists them. That is why parts[4] is the wall at x = 10.
        var parts = Enumerable.Range(0, room.transform.childCount).Select(i => room.transform.GetChild(i)).ToList();
        Assert.Equal(new[] { "Floor", "Wall", "Wall", "Wall", "Wall" }, parts.Select(p => p.name));
        Assert.Equal(new Vector3(5f, 0f, 3f), parts[0].position);
        Assert.Equal(new Vector3(10f, 0.2f, 6f), parts[0].lossyScale);
        Assert.Equal(new Vector3(10f, 1.5f, 3f), parts[4].position);
        Assert.Null(GameObject.Find("Bad"));
        Assert.Single(Problems());
    }

    /// <summary>
    /// The second map is cut off in the middle of a room, and a null json means no file is written
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "rooms": [] }""", null)]
    [InlineData("""{ "rooms": [ { "name": "x", "pos": [0, 0]""", "could not be read")]
    [InlineData(null, "JSON map not found at: ")]
    public void An_empty_map_builds_nothing_quietly_and_a_missing_or_broken_one_is_named_in_the_log(string? json, string? error)
    {
        if (json is not null) Map(json);
        using var run = TestEngine.Start(_content.FullName);
        // Counted before the builder exists, so the one extra Transform afterwards is the
        // builder's own and any room or wall would break the sum.
        int before = EngineObject.FindObjectsOfType<Transform>().Length;
        new GameObject("Builder").AddComponent<Blockout>();
        run.Engine.Run(1);
        Assert.Equal(before + 1, EngineObject.FindObjectsOfType<Transform>().Length);
        if (error is null) Assert.Empty(Problems());
        else Assert.Contains(Problems(), p => p.Item1 == LogLevel.Error && p.Item2.Contains(error));
    }

    [Fact]
    public void A_second_guard_removes_its_own_object_and_the_next_one_takes_over_after_the_first_goes()
    {
        using var run = TestEngine.Start();
        var first = new GameObject("Keep").AddComponent<destroyer>();
        var second = new GameObject("Copy").AddComponent<destroyer>();
        run.Engine.Run(1);
        // An engine object converts to false once destroyed, even though the C# reference itself
        // is not null.
        Assert.False(second);
        Assert.Same(first, destroyer.instance);
        first.DestroyObject();
        // The frame lets the first guard's removal take effect before the third is added;
        // otherwise the third would meet a guard still in place.
        run.Engine.Run(1);
        var third = new GameObject("Next").AddComponent<destroyer>();
        run.Engine.Run(1);
        Assert.True(third);
        Assert.Same(third, destroyer.instance);
    }

    /// <summary>
    /// From 3 the raft rises to 15.5, but from 20 it stays at 20, so the water line is a lower
    /// limit only. The x and z values must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(3f, 15.5f)]
    [InlineData(20f, 20f)]
    public void Water_float_lifts_an_object_to_the_water_line_and_never_pulls_it_down(float height, float after)
    {
        using var run = TestEngine.Start();
        var go = new GameObject("Raft");
        go.transform.position = new Vector3(2f, height, -4f);
        go.AddComponent<WaterFloat>();
        run.Engine.Run(1);
        Assert.Equal(new Vector3(2f, after, -4f), go.transform.position);
    }

    [Fact]
    public void A_scrolling_texture_moves_its_own_material_only_and_the_terrain_toggle_sets_the_fog()
    {
        using var run = TestEngine.Start();
        var shared = Primitives.DefaultMaterial;
        var water = Primitives.Create(PrimitiveType.Cube, "Water");
        var scroll = water.AddComponent<Animatescript>();
        scroll.animationSpeedY = 0.5f;
        run.Engine.Run(60);
        var mine = water.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.NotSame(shared, mine);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_MainTex"));
        // The x speed of 1 is the component's default, as only y is set. The tolerance allows one
        // frame more or less: a 1/60 s step moves the offset by about 0.0186, just under 0.02.
        Assert.True(Vector2.Distance(scroll.offset, new Vector2(1f, 0.5f) * (59f / 60f)) < 0.02f, $"offset {scroll.offset}");
        Assert.Equal(scroll.offset, mine.GetTextureOffset("_MainTex"));

        var toggle = new GameObject("Trees").AddComponent<TerrainTreeToggle>();
        // No frame runs between these steps, so the fog must change as soon as the component is
        // added or disabled.
        Assert.Equal(TerrainTreeToggle.EnabledFogDensity, RenderSettings.fogDensity);
        toggle.enabled = false;
        Assert.Equal(TerrainTreeToggle.DisabledFogDensity, RenderSettings.fogDensity);
    }
}
