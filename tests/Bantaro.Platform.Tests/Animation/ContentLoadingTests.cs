/*
 * Writes small asset files under a temporary Resources folder, starts an engine on that folder and
 * checks what Resources.Load gives back. Both tests take the same path: Root lays out good and
 * damaged files side by side, log capture starts before the first load, and then the assets are
 * loaded by path without an extension. A good path must give a usable object. A damaged one must
 * give null, and the logged errors checked here must say which asset or field is wrong.
 */
using Bantaro.Platform.Animation;
using Bantaro.Platform.Audio;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Rendering;
using Bantaro.Platform.Video;

namespace Bantaro.Platform.Tests.Animation;

/// <summary>Animator controllers, materials, sounds, videos and render textures as content resources.</summary>
[Collection("Engine")]
public class ContentLoadingTests
{
    /// <summary>
    /// The texts "clip": "Swing" and "to": "Swing" each occur once here, so a test can break a
    /// single reference with a plain Replace. The track has two key times and six values, three
    /// components per key.
    /// </summary>
    private const string Controller = """
        { "asset": "AnimatorController", "fields": {
          "parameters": [ { "name": "Attack", "type": "Trigger" } ],
          "clips": [ { "name": "Swing", "length": 0.5, "tracks": [
            { "path": "Arm", "property": "localEulerAngles", "times": [0, 0.5], "values": [0, 0, 0, -90, 0, 0] } ] } ],
          "layers": [ { "name": "Base Layer", "states": [ { "name": "Idle" }, { "name": "Swing", "clip": "Swing" } ],
            "transitions": [ { "from": "Idle", "to": "Swing", "conditions": [ { "parameter": "Attack", "mode": "If" } ] } ] } ] } }
        """;

    /// <summary>
    /// Paths are relative to Resources, but the folder returned is its parent, which is what the
    /// engine is started on.
    /// </summary>
    private static string Root(params (string path, byte[] data)[] files)
    {
        var root = Directory.CreateTempSubdirectory("bantaro-media-").FullName;
        foreach (var (path, data) in files)
        {
            var full = Path.Combine(root, "Resources", path);
            // File.WriteAllBytes does not create folders, so a nested path such as
            // Animators/Good.json needs its folder made first.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, data);
        }
        return root;
    }

    private static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [Fact]
    public void Controllers_and_materials_load_as_data_and_a_bad_controller_is_refused_naming_what_is_missing()
    {
        // The Replace patterns must match the Controller text to the space; otherwise Replace
        // returns it unchanged and the "bad" files would load as good ones.
        var root = Root(
            ("Animators/Good.json", Text(Controller)),
            ("Animators/NoClip.json", Text(Controller.Replace("\"clip\": \"Swing\"", "\"clip\": \"Swipe\""))),
            ("Animators/NoState.json", Text(Controller.Replace("\"to\": \"Swing\"", "\"to\": \"Lunge\""))),
            ("Materials/Red.json", Text("""{ "asset": "Material", "fields": { "colors": [ { "name": "_BaseColor", "value": [1, 0, 0, 1] } ], "textureOffset": [0.5, 0] } }""")));
        using var t = new TestEngine(root);
        using var log = TestEngine.CaptureLog();
        var good = Resources.Load<AnimatorController>("Animators/Good");
        Assert.NotNull(good);
        // A second load of the same path must return the same instance, not an equal copy.
        Assert.Same(good, Resources.Load<AnimatorController>("Animators/Good"));
        Assert.Null(Resources.Load<AnimatorController>("Animators/NoClip"));
        Assert.Null(Resources.Load<AnimatorController>("Animators/NoState"));
        var errors = log.At(LogLevel.Error).ToList();
        // Both parts must be in one message, so the error ties the missing name to the asset that
        // refers to it.
        Assert.Contains(errors, e => e.Contains("NoClip") && e.Contains("missing clip \"Swipe\""));
        Assert.Contains(errors, e => e.Contains("NoState") && e.Contains("missing state \"Lunge\""));

        var red = Resources.Load<Material>("Materials/Red")!;
        Assert.Equal(Color.red, red.GetColor("_BaseColor"));
        Assert.Equal(0.5f, red.mainTextureOffset.X);
    }

    [Fact]
    public void Sounds_videos_and_render_textures_load_by_path_and_damaged_ones_give_none()
    {
        // Four mono samples at 8000 Hz, which the loaded clip must report as (4, 8000).
        var wav = AudioDecoders.EncodeWav16(new float[] { 0, 0.5f, -0.5f, 0 }, 1, 8000);
        var root = Root(
            ("Sounds/click.wav", wav),
            ("Sounds/broken.wav", new byte[] { 1, 2, 3 }),
            ("Music/theme.ogg", Text("not an ogg stream at all")),
            ("Video/intro.mp4", new byte[16]),
            ("Textures/Overview.json", Text("""{ "renderTexture": { "width": 512, "height": 256 } }""")),
            ("Textures/Bad.json", Text("""{ "renderTexture": { "width": -4 } }""")));
        using var t = new TestEngine(root);
        using var log = TestEngine.CaptureLog();
        var click = Resources.Load<AudioClip>("Sounds/click")!;
        Assert.Equal((4, 8000), (click.samples, click.frequency));
        Assert.Null(Resources.Load<AudioClip>("Sounds/broken"));
        Assert.Null(Resources.Load<AudioClip>("Music/theme"));
        Assert.Contains(log.At(LogLevel.Error), e => e.Contains("Sounds/broken"));
        Assert.Contains(log.At(LogLevel.Error), e => e.Contains("Music/theme"));

        // Sixteen zero bytes are no playable video, yet the load succeeds: what is checked is the
        // path to the file, not its content.
        var clip = Resources.Load<VideoClip>("Video/intro")!;
        Assert.EndsWith(Path.Combine("Video", "intro.mp4"), clip.FilePath);

        var rt = Resources.Load<RenderTexture>("Textures/Overview")!;
        Assert.Equal((512, 256), (rt.width, rt.height));
        // Asking for the base type Texture must find the object already loaded as a RenderTexture.
        Assert.Same(rt, Resources.Load<Texture>("Textures/Overview"));
        Assert.Null(Resources.Load<RenderTexture>("Textures/Bad"));
        // The width of -4 is refused with an error that gives the full field path.
        Assert.Contains(log.At(LogLevel.Error), e => e.Contains("renderTexture.width"));
    }
}
