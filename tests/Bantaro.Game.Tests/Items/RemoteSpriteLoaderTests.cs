/*
 * Checks how item pictures are found: from a sprite path, from a web address, or not at all.
 * ItemIconResolver answers through a callback, and RemoteSpriteLoader does the loading as a
 * routine on the host component. Answers that need no download must arrive inside the call, while
 * a download needs engine frames and a host that stays active.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Items;
using Bantaro.Game.Tests.Core;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Services;

namespace Bantaro.Game.Tests.Items;

[Collection("Engine")]
public class RemoteSpriteLoaderTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly RoutineHost _host = new GameObject("host").AddComponent<RoutineHost>();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Records_with_a_sprite_path_or_no_address_answer_before_the_call_returns()
    {
        Sprite? got = null;
        int calls = 0;
        // The sprite path wins over the address, so the callback has already run when Resolve
        // returns and no frame is needed.
        ItemIconResolver.Resolve(_host, new WeaponData { SpritePath = "Kalis", ImageUrl = "http://127.0.0.1:1/x.png" }, s => { got = s; calls++; });
        Assert.Equal(1, calls);
        Assert.NotNull(got);

        ItemIconResolver.Resolve(_host, new WeaponData(), s => { got = s; calls++; });
        Assert.Equal(2, calls);
        Assert.Null(got);

        _host.StartCoroutine(RemoteSpriteLoader.LoadSprite("", s => { got = s; calls++; }));
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_failed_address_warns_answers_none_and_is_tried_again()
    {
        var dir = Directory.CreateTempSubdirectory("bantaro-img-");
        // The service starts on an empty folder, so the request gets a real answer but no picture.
        using var service = LocalServiceHost.Start(dir.FullName, options: new ServiceOptions { DataDir = dir.FullName });
        string url = service.BaseUrl.TrimEnd('/') + "/no-such-picture.png";
        var warnings = new List<string>();
        Action<LogLevel, string> listen = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        Log.Message += listen;
        var answers = new List<Sprite?>();

        // Both loads start before either has finished, and both must still get their own null
        // answer.
        var first = _host.StartCoroutine(RemoteSpriteLoader.LoadSprite(url, s => answers.Add(s)));
        var second = _host.StartCoroutine(RemoteSpriteLoader.LoadSprite(url, s => answers.Add(s)));
        // The request takes real time, so frames are stepped with short sleeps. The 20-second
        // limit turns a hang into a failed assertion.
        var until = DateTime.UtcNow.AddSeconds(20);
        while ((!first.IsDone || !second.IsDone) && DateTime.UtcNow < until) { _run.Engine.Step(1f / 60f); Thread.Sleep(5); }

        // The log event is static, so a listener left behind would go on collecting messages from
        // other tests.
        Log.Message -= listen;
        Assert.Equal(new Sprite?[] { null, null }, answers);
        Assert.False(RemoteSpriteLoader.IsCached(url));
        Assert.Contains(warnings, w => w.StartsWith("RemoteSpriteLoader: failed to load " + url + " -> ", StringComparison.Ordinal));
        // The service runs until the method ends and may still hold files, so a failed delete is
        // ignored.
        try { dir.Delete(true); } catch (IOException) { }
    }

    [Fact]
    public void A_load_on_a_component_switched_off_first_never_answers()
    {
        int calls = 0;
        var item = new WeaponData { ImageUrl = "http://127.0.0.1:9/never.png" };
        ItemIconResolver.Resolve(_host, item, _ => calls++);
        // Switching the object off stops its routines, so the pending load ends without calling
        // back, not even with null.
        _host.gameObject.SetActive(false);
        _run.Engine.Run(3);
        Assert.Equal(0, calls);
    }
}
