/*
 * Drives the chapter-pack loader from prompt to loaded scene with a scripted network. The
 * constructor builds a small zip and puts a catalogue listing it into the loader; each test then
 * calls `Network` to decide what the catalogue request and the download return. `AgreeToDownload`
 * passes the prompt, `RunUntil` steps frames until the loader reaches a state, and `BackOut`
 * checks that leaving restores everything. The recorded URLs show which requests were made, with
 * the catalogue request coming before the download.
 */
using System.IO.Compression;
using System.Text;
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Stages;

/// <summary>The chapter-pack loader against a fake network and real pack files in a temporary data folder.</summary>
[Collection("Engine")]
public class ArcPackLoaderTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly byte[] _pack;
    private readonly ArcPackEntry _entry;
    private readonly List<string> _urls = new();

    /// <summary>
    /// `_run` is a field initialiser, so the engine exists before the loader instance is requested
    /// here. The catalogue is replaced before any load, and its build id contains a space on
    /// purpose of testing the URL escaping.
    /// </summary>
    public ArcPackLoaderTests()
    {
        _pack = Zip(("Chapters/2-1.json", "{ \"objects\": [ { \"name\": \"Arc two\" } ] }"));
        _entry = Entry(_pack, "Chapters/2-1.json");
        var loader = ArcPackLoader.EnsureInstance();
        loader.catalog = new ArcPackCatalog { schema = 2, buildId = "test build", platform = "Android", packs = new[] { _entry } };
    }

    public void Dispose() => _run.Dispose();

    private static byte[] Zip(params (string name, string text)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive has to be disposed before the bytes are taken, because a zip's directory is
        // written on closing. Passing true leaves the memory stream open for that read.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (name, text) in entries)
                using (var w = new StreamWriter(zip.CreateEntry(name).Open())) w.Write(text);
        return ms.ToArray();
    }

    /// <summary>
    /// Size and hash come from the actual bytes, so an entry always passes verification for its own
    /// body, whatever the zip contains.
    /// </summary>
    private static ArcPackEntry Entry(byte[] bytes, params string[] scenes) => new()
    {
        id = "arcs-2-6", bytes = bytes.Length, sha256 = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)), scenes = scenes,
    };

    /// <summary>
    /// Unless an argument is overridden, the reply agrees with the catalogue set in the constructor
    /// and is accepted.
    /// </summary>
    private string Reply(ArcPackEntry e, string url = "https://packs.test/arcs.bundle", string build = "test build") =>
        $"{{\"schema\":2,\"buildId\":\"{build}\",\"platform\":\"Android\",\"packs\":[{{\"id\":\"{e.id}\",\"bytes\":{e.bytes},\"sha256\":\"{e.sha256}\",\"url\":\"{url}\"}}]}}";

    /// <summary>A request that completes after a few frames: a catalog reply, or a body written to the download path.</summary>
    private sealed class FakeFetch : PackFetch
    {
        /// <summary>
        /// Counts polls of `IsDone`: the first two answer false and the third, reaching 0, answers
        /// true.
        /// </summary>
        private int _frames = 3;
        private readonly bool _ok;
        private readonly string _text;
        private readonly byte[]? _body;
        private readonly string? _path;
        private bool _aborted, _done;

        public FakeFetch(bool ok, string text, byte[]? body, string? path) { _ok = ok; _text = text; _body = body; _path = path; }

        public override bool IsDone
        {
            // Reading this property moves the request forward, so it must be polled for the
            // request to finish. The body is written once, on the poll that completes it, and an
            // aborted request reports done without writing anything.
            get
            {
                if (_aborted) return true;
                if (--_frames > 0) return false;
                if (!_done && _path is not null && _body is not null) File.WriteAllBytes(_path, _body);
                _done = true;
                return true;
            }
        }
        public override bool Succeeded => _ok && !_aborted;
        public override string Text => _text;
        /// <summary>
        /// The difference is the number of polls so far, so one poll already reports the whole
        /// body. For the oversized body this exceeds the catalogue's size before the request is
        /// done.
        /// </summary>
        public override long Received => _body is null ? 0 : Math.Min(_body.Length, (3 - _frames) * (long)_body.Length);
        /// <summary>
        /// Once finished, an abort changes nothing and leaves the file to the loader. Before that
        /// it removes whatever is at the download path, so no partial file stays behind.
        /// </summary>
        public override void Abort()
        {
            if (_done) return;
            _aborted = true;
            if (_path is not null && File.Exists(_path)) File.Delete(_path);
        }
    }

    private void Network(Func<string> catalog, Func<bool> downloadOk, Func<byte[]> body, bool catalogOk = true)
    {
        // A request without a path is the catalogue; one with a path is the download to that file.
        // The delegates run at each request, so a reply reflects the state at that moment.
        PackFetch.Override = (url, _, path) =>
        {
            _urls.Add(url);
            return path is null ? new FakeFetch(catalogOk, catalog(), null, null) : new FakeFetch(downloadOk(), "", body(), path);
        };
    }

    private ArcPackLoader Loader => ArcPackLoader.instance!;
    private string PackPath => Path.Combine(_run.DataDir, ArcPackLoader.PacksFolder, _entry.sha256 + ".bundle");

    // Hashing and file work run on background tasks: after the frame budget, frames go on without game time
    // passing until that work is done, so a busy machine cannot turn a slow hash into a stuck loader.
    private void RunUntil(Func<bool> done)
    {
        // Most waits end within these 400 frames. The fallback steps with zero game time for up to
        // 20 seconds, and the last message in the assertion shows where the loader stopped.
        if (_run.Engine.RunUntil(done, 400)) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20)) { _run.Engine.Step(0f); Thread.Sleep(1); }
        Assert.True(done(), "the loader got stuck at: " + Loader.LastMessage);
    }

    private void AgreeToDownload()
    {
        RunUntil(() => Loader.primary!.gameObject.activeSelf);
        // The test zip is far smaller than a kilobyte, yet the prompt shows 1 KB and not 0.
        Assert.StartsWith("Download these chapters (1 KB) to continue.", Loader.LastMessage);
        Assert.Equal("Arcs 2–6", Loader.heading!.text);
        Loader.PressPrimary();
        // Waiting for the button to go matters: a caller that next waits for it to show would
        // otherwise match this same prompt instead of the later retry.
        RunUntil(() => !Loader.primary!.gameObject.activeSelf);
    }

    /// <summary>
    /// The caller must have set the time scale to 0.5 before starting the load; finding it again
    /// here shows that the loader restored the earlier value and did not just set 1.
    /// </summary>
    private void BackOut()
    {
        Loader.PressBack();
        RunUntil(() => !Loader.busy);
        Assert.False(Loader.overlay!.activeSelf);
        Assert.Equal(0.5f, Time.timeScale);
        // Listing a missing folder throws, so this also requires the packs folder to exist, even
        // when the player left at the prompt.
        Assert.Empty(Directory.GetFiles(Path.Combine(_run.DataDir, ArcPackLoader.PacksFolder), "*.part"));
        Assert.Null(NotYetAvailablePanel.instance);
    }

    /// <summary>
    /// The names are the switch keys used in the test. Problems with the catalogue, the transfer
    /// and the hash each have their own message, and a body of the wrong length counts as a
    /// transfer problem.
    /// </summary>
    public static TheoryData<string, string> Failures() => new()
    {
        { "other build", "Chapters are unavailable. Check your connection or try again later." },
        { "plain http", "Chapters are unavailable. Check your connection or try again later." },
        { "catalog refused", "Chapters are unavailable. Check your connection or try again later." },
        { "download fails", "Download interrupted. Check your connection and free storage, then retry." },
        { "too many bytes", "Download interrupted. Check your connection and free storage, then retry." },
        { "wrong bytes", "The download could not be verified. Please retry." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_failed_download_step_shows_its_message_offers_retry_and_backs_out_clean(string name, string expected)
    {
        Time.timeScale = 0.5f;
        var wrong = (byte[])_pack.Clone();
        // Flipping the last byte keeps the length, so the size check passes and only the hash can
        // reject it.
        wrong[^1] ^= 0xff;
        Network(
            () => name switch { "other build" => Reply(_entry, build: "old build"), "plain http" => Reply(_entry, url: "http://packs.test/a"), _ => Reply(_entry) },
            () => name != "download fails",
            () => name switch { "too many bytes" => _pack.Concat(new byte[10]).ToArray(), "wrong bytes" => wrong, _ => _pack },
            catalogOk: name != "catalog refused");
        bool before = false;
        ArcPackLoader.LoadScene("2-1", () => before = true);
        AgreeToDownload();
        RunUntil(() => Loader.primary!.gameObject.activeSelf);
        Assert.Equal(expected, Loader.LastMessage);
        Assert.Equal("Retry", Loader.primaryLabel!.text);
        Assert.Equal(0f, Time.timeScale);
        // The space in "test build" must arrive as %20, and the first request is the catalogue.
        Assert.StartsWith(ArcPackLoader.Endpoint + "test%20build", _urls[0]);
        BackOut();
        // The before-load step must not run for a load that never happens, as the caller may
        // already be giving something up in it.
        Assert.False(before, name);
        Assert.False(File.Exists(PackPath), name);
    }

    [Theory]
    [InlineData("prompt")]
    [InlineData("Connecting...")]
    [InlineData("Downloading")]
    public void Back_at_any_stage_leaves_no_part_file_and_a_second_load_meanwhile_is_dropped(string stage)
    {
        Time.timeScale = 0.5f;
        Network(() => Reply(_entry), () => true, () => _pack);
        ArcPackLoader.LoadScene("2-1", null);
        if (stage == "prompt") RunUntil(() => Loader.primary!.gameObject.activeSelf);
        else
        {
            AgreeToDownload();
            RunUntil(() => Loader.LastMessage.StartsWith(stage, StringComparison.Ordinal));
        }
        // The loader is still busy with 2-1, so this call must do nothing: no queued load and no
        // extra request.
        ArcPackLoader.LoadScene("1-1", null);
        BackOut();
        // At the prompt nothing has been requested, while connecting only the catalogue has, and
        // while downloading both have.
        Assert.Equal(stage switch { "prompt" => 0, "Connecting..." => 1, _ => 2 }, _urls.Count);
        Assert.False(File.Exists(PackPath));

        // After the first load has ended a new call works again.
        ArcPackLoader.LoadScene("2-1", null);
        // Busy is set within the call itself, before any frame runs, which is what lets a second
        // call be dropped at once.
        Assert.True(Loader.busy);
        RunUntil(() => Loader.primary!.gameObject.activeSelf);
        Loader.PressBack();
        RunUntil(() => !Loader.busy);
    }

    [Fact]
    public void A_verified_download_is_installed_opened_and_loaded_with_the_before_load_step_once()
    {
        Network(() => Reply(_entry), () => true, () => _pack);
        int before = 0;
        ArcPackLoader.LoadScene("2-1", () => before++);
        AgreeToDownload();
        RunUntil(() => !Loader.busy);
        Assert.Equal("2-1", _run.Engine.ActiveScene.name);
        Assert.Equal(1, before);
        Assert.True(ArcPackCatalog.HasVerifiedFile(PackPath, _entry));
        Assert.False(File.Exists(PackPath + ".part"));
        Assert.Equal(1f, Time.timeScale);

        // The same pack's scene again: no check, no download.
        _urls.Clear();
        // There is no `AgreeToDownload` here: the pack is already verified and installed, so the
        // load must finish without a prompt.
        ArcPackLoader.LoadScene("2-1", null);
        RunUntil(() => !Loader.busy);
        Assert.Empty(_urls);
    }

    [Fact]
    public void A_pack_without_its_listed_scene_is_refused_and_its_stamp_removed()
    {
        // The entry's size and hash match this zip, so the download verifies. Only the later look
        // for the listed 2-1 inside it can fail.
        var other = Zip(("Chapters/2-9.json", "{ \"objects\": [] }"));
        var entry = Entry(other, "Chapters/2-1.json");
        Loader.catalog!.packs = new[] { entry };
        Network(() => Reply(entry), () => true, () => other);
        ArcPackLoader.LoadScene("2-1", null);
        AgreeToDownload();
        RunUntil(() => Loader.LastMessage == "The downloaded chapters are incomplete. Restart the game to download them again.");
        // With the stamp gone, the quick check cannot accept the incomplete pack again.
        Assert.False(File.Exists(Path.Combine(_run.DataDir, ArcPackLoader.PacksFolder, entry.sha256 + ".bundle.verified")));
        Assert.True(Loader.back!.gameObject.activeSelf);
        Loader.PressBack();
        RunUntil(() => !Loader.busy);
    }

    [Fact]
    public void A_verified_pack_whose_scene_does_not_load_says_so_and_keeps_the_player_where_they_were()
    {
        // The JSON breaks off mid-object. The pack verifies and does contain its listed file, so
        // the failure comes only when the scene itself is loaded.
        var broken = Zip(("Chapters/2-1.json", "{ \"objects\": [ { \"name\": "));
        var entry = Entry(broken, "Chapters/2-1.json");
        Loader.catalog!.packs = new[] { entry };
        Network(() => Reply(entry), () => true, () => broken);
        string before = _run.Engine.ActiveScene.name;
        ArcPackLoader.LoadScene("2-1", null);
        AgreeToDownload();
        RunUntil(() => Loader.LastMessage.StartsWith("This chapter could not be loaded", StringComparison.Ordinal));
        Assert.True(Loader.overlay!.activeSelf);
        Assert.True(Loader.back!.gameObject.activeSelf);
        // The old scene must stay active, so a chapter that fails to load leaves the player
        // somewhere to return to.
        Assert.Equal(before, _run.Engine.ActiveScene.name);
        Loader.PressBack();
        RunUntil(() => !Loader.busy);
        Assert.False(Loader.overlay!.activeSelf);
    }

    public static TheoryData<string, string, bool> GateCases() => new()
    {
        { "arc scene without lives", "1-1", true },
        { "scene not in this build", "9-9", false },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void Scenes_no_pack_lists_meet_only_the_energy_gate_and_the_build_check(string name, string scene, bool noEnergy)
    {
        // Energy is added only for the first case, with nothing left, so 1-1 stops at the energy
        // gate. The other case has to fail on the missing scene instead.
        if (noEnergy) _run.AddEnergy().currentEnergy = 0;
        bool before = false;
        ArcPackLoader.LoadScene(scene, () => before = true);
        RunUntil(() => Loader.back!.gameObject.activeSelf && Loader.LastMessage.Length > 0);
        Assert.Equal(noEnergy ? "No energy remaining. Return to the map to refill." : "This chapter is not available in this build.", Loader.LastMessage);
        // Neither scene is listed by a pack, so both refusals must come without touching the
        // network.
        Assert.Empty(_urls);
        Loader.PressBack();
        RunUntil(() => !Loader.busy);
        Assert.False(before, name);
    }
}
