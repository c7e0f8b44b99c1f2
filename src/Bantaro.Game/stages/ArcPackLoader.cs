using System.Collections;
using System.Globalization;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Audio;
using Bantaro.Platform.Content;
using Bantaro.Platform.Http;
using Bantaro.Platform.Json;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>
/// The one way stage scenes load. A scene that a chapter pack holds needs that pack on the device, verified and
/// opened; the player is asked before anything is downloaded, and the download is accepted only when the game
/// service confirms the very pack the build expects, over https. Then the energy rule for arc scenes, then
/// the load itself behind an overlay.
/// </summary>
public class ArcPackLoader : Behaviour
{
    public const string EndpointPath = "/api/game/resource-packs?build=";
    public const string PacksFolder = "ChapterPacks";
    public const string CatalogResource = "ArcPackCatalog";

    /// <summary>The game web service's resource-pack endpoint (the service address is a setting).</summary>
    public static string Endpoint => GameSettings.ServiceBaseUrl + EndpointPath;

    [ClearOnReset] public static ArcPackLoader? instance;

    public ArcPackCatalog? catalog;
    public Dictionary<string, ScenePack> loaded = new(StringComparer.Ordinal);
    public bool busy;
    public bool cancel;
    public int choice;
    public GameObject? overlay;
    public Text? heading, message, primaryLabel;
    public Button? primary, back;
    public Image? progress;
    public PackFetch? request;
    public bool enteredScene;

    /// <summary>The last message the overlay showed, for the log and for tests.</summary>
    public string LastMessage { get; private set; } = "";

    public static bool English => GameLanguage.English;

    public static void LoadScene(string scene, Action? beforeLoad)
    {
        var loader = EnsureInstance();
        if (loader.busy) return;
        loader.busy = true;
        loader.StartCoroutine(loader.Guard(loader.Run(scene, beforeLoad)));
    }

    /// <summary>The persistent loader with the built-in catalog and its overlay, made on first use.</summary>
    public static ArcPackLoader EnsureInstance()
    {
        if (!instance)
        {
            var go = new GameObject("Chapter downloads");
            DontDestroyOnLoad(go);
            instance = go.AddComponent<ArcPackLoader>();
            var text = Resources.Load<TextAsset>(CatalogResource);
            if (text)
            {
                try { instance.catalog = FieldJson.Deserialize<ArcPackCatalog>(text!.text); }
                catch (FormatException e) { Log.Warning("ArcPackCatalog could not be read: " + e.Message); }
            }
            instance.BuildUI();
        }
        return instance!;
    }

    /// <summary>Runs the load routine as a stack of routines; anything thrown ends it with the notice box.</summary>
    public IEnumerator Guard(IEnumerator operation)
    {
        float savedScale = Time.timeScale;
        enteredScene = false;
        var stack = new Stack<IEnumerator>();
        stack.Push(operation);
        Exception? failure = null;
        while (stack.Count > 0)
        {
            object? yielded;
            try
            {
                if (!stack.Peek().MoveNext())
                {
                    (stack.Pop() as IDisposable)?.Dispose();
                    continue;
                }
                yielded = stack.Peek().Current;
            }
            catch (Exception e)
            {
                failure = e;
                break;
            }
            if (yielded is IEnumerator inner) stack.Push(inner);
            else yield return yielded;
        }
        while (stack.Count > 0) (stack.Pop() as IDisposable)?.Dispose();
        request?.Dispose();
        request = null;
        busy = false;
        if (!enteredScene) Time.timeScale = savedScale;
        if (overlay) overlay!.SetActive(false);
        if (failure is not null)
        {
            Log.Warning("Chapter loading failed: " + failure.GetType().Name);
            NotYetAvailablePanel.ShowNotice(English ? "CHAPTER DOWNLOAD" : "DOWNLOAD NG KABANATA",
                English ? "Could not open this chapter. Check your connection and free storage, then try again."
                    : "Hindi mabuksan ang kabanata. Suriin ang koneksyon at storage at subukan muli.");
        }
    }

    private void Show(string text)
    {
        LastMessage = text;
        if (message) message!.text = text;
    }

    private static string T(string english, string filipino) => English ? english : filipino;

    public IEnumerator Run(string scene, Action? beforeLoad)
    {
        busy = true;
        Time.timeScale = 0f;
        cancel = false;
        if (overlay) overlay!.SetActive(true);
        if (progress) progress!.fillAmount = 0f;
        if (primary) primary!.gameObject.SetActive(false);
        if (back) back!.gameObject.SetActive(true);
        if (heading) heading!.text = T("Preparing chapter", "Inihahanda ang kabanata");
        string? error = null;

        var pack = catalog?.Find(scene);
        if (pack is not null && pack.id is not null && !loaded.ContainsKey(pack.id))
        {
            var ensured = new StepResult();
            yield return EnsurePack(pack, ensured);
            error = ensured.failure;
        }

        if (!cancel && error is null)
        {
            if (ArcPackCatalog.ArcForScene(scene) > 0 && !SurvivalManager.IsSurvivalMode && Energymanager.Instance && !Energymanager.Instance!.CanPlay())
                error = T("No energy remaining. Return to the map to refill.", "Ubos na ang enerhiya. Bumalik sa mapa.");
            else if (SceneManager.CanLoadScene(scene))
            {
                if (back) back!.gameObject.SetActive(false);
                Show(T("Loading chapter...", "Nilo-load ang kabanata..."));
                Time.timeScale = 1f;
                AudioListener.pause = false;
                var op = SceneManager.LoadSceneAsync(scene);
                if (op is null || (op is SceneLoadOperation { error: not null })) throw new InvalidOperationException("Scene loading did not start.");
                // Only a load that has really started may change the level's identity.
                beforeLoad?.Invoke();
                while (!op.isDone)
                {
                    if (progress) progress!.fillAmount = op.progress;
                    yield return null;
                }
                if (op is SceneLoadOperation { error: { } why })
                {
                    // A scene that does not load leaves the player where they were, told so, not on a silent screen.
                    Log.Warning($"Chapter scene \"{scene}\" did not load: {why}");
                    Time.timeScale = 0f;
                    error = T("This chapter could not be loaded: its files are damaged. Update the game and try again.",
                        "Hindi ma-load ang kabanatang ito: sira ang mga file nito. I-update ang laro at subukan muli.");
                }
                else enteredScene = true;
            }
            else error = T("This chapter is not available in this build.", "Wala ang kabanatang ito sa bersyong ito.");
        }

        if (error is not null && !cancel)
        {
            Show(error);
            if (back) back!.gameObject.SetActive(true);
            while (!cancel) yield return null;
        }
        if (overlay) overlay!.SetActive(false);
        busy = false;
    }

    /// <summary>What a step of making a pack ready found: the message for the player when it failed, else null.</summary>
    private sealed class StepResult
    {
        public string? failure;
    }

    /// <summary>
    /// Makes the pack present, verified and open: a saved file that still verifies is used as it is; otherwise the
    /// player is asked, and the download, its check and its installation are tried until they succeed, the player
    /// goes back, or a retry is declined. A failure that ends the load is left in the result.
    /// </summary>
    private IEnumerator EnsurePack(ArcPackEntry pack, StepResult result)
    {
        string folder = Path.Combine(Engine.Current.DataDir, PacksFolder);
        string path = Path.Combine(folder, (pack.sha256 ?? "") + ".bundle");
        bool folderOk = true;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { folderOk = false; }
        if (!folderOk)
        {
            result.failure = T("Storage is unavailable. Check free storage and try again.", "Hindi magamit ang storage. Suriin ang libreng espasyo at subukan muli.");
            yield break;
        }
        bool ready = ArcPackCatalog.HasVerifiedFile(path, pack);
        if (!ready)
        {
            Show(T("Checking saved resources...", "Sinusuri ang naka-save na resources..."));
            var check = Task.Run(() => ArcPackCatalog.VerifySavedFile(path, pack));
            while (!check.IsCompleted) yield return null;
            ready = check.Status == TaskStatus.RanToCompletion && check.Result;
        }
        bool agreed = false;
        while (!ready && !cancel)
        {
            if (!agreed)
            {
                if (heading) heading!.text = Heading(pack.id);
                Show(string.Format(CultureInfo.InvariantCulture, T(
                    "Download these chapters ({0}) to continue.\nKeep the game open. Wi-Fi is recommended.",
                    "I-download ang mga kabanata ({0}).\nPanatilihing bukas ang laro. Mas mainam ang Wi-Fi."), SizeText(pack.bytes)));
                yield return Choose(T("Download", "I-download"));
                if (cancel) break;
            }
            agreed = true;
            string part = path + ".part";
            var attempt = new StepResult();
            yield return Download(pack, part, attempt);
            if (cancel) break;
            if (attempt.failure is null) yield return Verify(pack, part, attempt);
            if (attempt.failure is null)
            {
                attempt.failure = Install(pack, part, path);
                ready = attempt.failure is null;
            }
            if (attempt.failure is not null && !cancel)
            {
                Show(attempt.failure);
                yield return Choose(T("Retry", "Subukan muli"));
            }
        }
        if (ready && !cancel)
        {
            if (back) back!.gameObject.SetActive(false);
            Show(T("Opening downloaded chapters...", "Binubuksan ang mga kabanata..."));
            yield return null;
            result.failure = Open(pack, path);
        }
    }

    /// <summary>
    /// Asks the game service for the pack's address, accepts it only as <see cref="AcceptRemote"/> does, and downloads
    /// the pack to the .part file with the progress bar; a download that fails or grows past the pack's size leaves no
    /// .part file behind. Going back ends it without a failure.
    /// </summary>
    private IEnumerator Download(ArcPackEntry pack, string part, StepResult result)
    {
        ArcPackEntry? accepted = null;
        Show(T("Connecting...", "Kumokonekta..."));
        request = PackFetch.Start(Endpoint + Uri.EscapeDataString(catalog!.buildId ?? ""), 30, null);
        while (!request.IsDone) yield return null;
        if (!cancel && request.Succeeded) accepted = AcceptRemote(catalog, pack, request.Text);
        request.Dispose();
        request = null;
        if (cancel) yield break;
        if (accepted is null)
        {
            result.failure = T("Chapters are unavailable. Check your connection or try again later.",
                "Hindi makuha ang mga kabanata. Suriin ang koneksyon o subukan muli.");
            yield break;
        }
        try { if (File.Exists(part)) File.Delete(part); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            result.failure = T("Cannot write resources. Check available storage.", "Hindi maisulat ang resources. Suriin ang libreng storage.");
            yield break;
        }
        request = PackFetch.Start(accepted.url!, 120, part);
        bool tooLarge = false;
        while (!request.IsDone)
        {
            long got = request.Received;
            if (progress) progress!.fillAmount = pack.bytes > 0 ? Math.Clamp((float)got / pack.bytes, 0f, 1f) : 0f;
            Show(T("Downloading", "Dina-download") + " " + SizeText(got, pack.bytes) + " / " + SizeText(pack.bytes));
            if (got > pack.bytes && !tooLarge)
            {
                tooLarge = true;
                request.Abort();
            }
            yield return null;
        }
        bool ok = request.Succeeded && !tooLarge;
        request.Dispose();
        request = null;
        if (!ok) DeleteQuietly(part);
        if (cancel) yield break;
        if (!ok)
            result.failure = T("Download interrupted. Check your connection and free storage, then retry.",
                "Naputol ang download. Suriin ang koneksyon at storage, at subukan muli.");
    }

    /// <summary>Checks the downloaded file's size and SHA-256 on a background task; a file that fails is deleted.</summary>
    private IEnumerator Verify(ArcPackEntry pack, string part, StepResult result)
    {
        Show(T("Verifying resources...", "Sinusuri ang resources..."));
        var verify = Task.Run(() => new FileInfo(part).Length == pack.bytes
            && string.Equals(ArcPackCatalog.HashFile(part), pack.sha256, StringComparison.Ordinal));
        while (!verify.IsCompleted) yield return null;
        if (verify.Status != TaskStatus.RanToCompletion || !verify.Result)
        {
            DeleteQuietly(part);
            result.failure = T("The download could not be verified. Please retry.", "Hindi napatunayan ang download. Subukan muli.");
        }
    }

    /// <summary>Puts the verified download in the pack's place and remembers it as verified; null, or the failure.</summary>
    private static string? Install(ArcPackEntry pack, string part, string path)
    {
        try
        {
            ArcPackCatalog.ForgetVerifiedFile(path);
            if (File.Exists(path)) File.Delete(path);
            File.Move(part, path);
            ArcPackCatalog.RememberVerifiedFile(path, pack);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return T("Cannot save resources. Check available storage.", "Hindi ma-save ang resources. Suriin ang libreng storage.");
        }
    }

    /// <summary>Opens the installed pack and keeps it when it holds every scene the catalog lists; null, or the failure.</summary>
    private string? Open(ArcPackEntry pack, string path)
    {
        var opened = ScenePack.TryOpen(path, out var scenePack, out _) ? scenePack : null;
        if (opened is null)
        {
            ArcPackCatalog.ForgetVerifiedFile(path);
            return T("The downloaded chapters could not be opened. Restart the game and try again.", "Hindi mabuksan ang na-download na mga kabanata. I-restart ang laro at subukan muli.");
        }
        if (!HoldsScenes(opened, pack))
        {
            opened.Unload(true);
            ArcPackCatalog.ForgetVerifiedFile(path);
            return T("The downloaded chapters are incomplete. Restart the game to download them again.", "Kulang ang na-download na mga kabanata. I-restart ang laro para i-download muli.");
        }
        loaded[pack.id!] = opened;
        return null;
    }

    /// <summary>The arcs a pack named "arcs-FIRST-LAST" holds, as the map names arcs; the id itself for any other name.</summary>
    public static string Heading(string? id)
    {
        var parts = (id ?? "").Split('-');
        return parts.Length == 3 && parts[0] == "arcs" && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int last)
            ? string.Format(CultureInfo.InvariantCulture, T("Arcs {0}–{1}", "Mga Yugto {0}–{1}"), first, last)
            : id ?? "";
    }

    /// <summary>A size for the player: kilobytes below one megabyte, else megabytes with one decimal.</summary>
    public static string SizeText(long bytes, long scaleOf = -1)
    {
        long scale = scaleOf < 0 ? bytes : scaleOf;
        return scale < 1048576
            ? string.Format(CultureInfo.InvariantCulture, "{0:0} KB", Math.Ceiling(bytes / 1024.0))
            : string.Format(CultureInfo.InvariantCulture, "{0:0.0} MB", bytes / 1048576.0);
    }

    private static bool HoldsScenes(ScenePack pack, ArcPackEntry entry)
    {
        var paths = pack.GetAllScenePaths();
        if (paths.Length == 0) return false;
        foreach (var listed in entry.scenes ?? Array.Empty<string>())
            if (!paths.Any(p => string.Equals(p, listed, StringComparison.OrdinalIgnoreCase))) return false;
        return true;
    }

    private static void DeleteQuietly(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The remote entry that may be downloaded: the reply must be the same build, platform and schema as the built-in
    /// catalog and list the same pack (id, hash and size), and its address must be absolute https (plain http only
    /// on loopback). Anything else,
    /// a reply that does not parse included, accepts nothing.
    /// </summary>
    public static ArcPackEntry? AcceptRemote(ArcPackCatalog builtIn, ArcPackEntry pack, string? reply)
    {
        if (string.IsNullOrEmpty(reply)) return null;
        ArcPackCatalog remote;
        try { remote = FieldJson.Deserialize<ArcPackCatalog>(reply); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return null; }
        if (!string.Equals(remote.buildId, builtIn.buildId, StringComparison.Ordinal)) return null;
        if (!string.Equals(remote.platform, "Android", StringComparison.Ordinal)) return null;
        if (remote.schema != builtIn.schema || remote.packs is null) return null;
        var entry = remote.packs.FirstOrDefault(p => p is not null
            && string.Equals(p.id, pack.id, StringComparison.Ordinal)
            && string.Equals(p.sha256, pack.sha256, StringComparison.Ordinal)
            && p.bytes == pack.bytes);
        if (entry is null) return null;
        // https, or plain http to this machine only (the service the program hosts itself).
        if (!Uri.TryCreate(entry.url, UriKind.Absolute, out var uri) || HttpAddressPolicy.Check(uri) is not null) return null;
        return entry;
    }

    public IEnumerator Choose(string text)
    {
        choice = 0;
        if (primaryLabel) primaryLabel!.text = text;
        if (primary) primary!.gameObject.SetActive(true);
        while (choice == 0 && !cancel) yield return null;
        if (primary) primary!.gameObject.SetActive(false);
    }

    public void PressPrimary() => choice = 1;

    public void PressBack()
    {
        cancel = true;
        request?.Abort();
    }

    public void BuildUI()
    {
        var root = UiBuild.Rect("Chapter download", transform);
        UiBuild.OverlayCanvas(root.gameObject, 3100);
        overlay = root.gameObject;
        UiBuild.Image(UiBuild.Rect("Backdrop", root), new Color(0.025f, 0.04f, 0.075f, 0.98f));
        var panel = UiBuild.Rect("Download", root, 0.15f, 0.17f, 0.85f, 0.83f);
        UiBuild.Image(panel, new Color(0.075f, 0.105f, 0.17f, 1f));
        heading = UiBuild.Label(panel, "Text", "", 36, 0.06f, 0.75f, 0.94f, 0.94f);
        message = UiBuild.Label(panel, "Text", "", 25, 0.07f, 0.36f, 0.93f, 0.73f);
        var bar = UiBuild.Rect("Progress", panel, 0.08f, 0.29f, 0.92f, 0.32f);
        UiBuild.Image(bar, new Color(0.5f, 0.5f, 0.5f, 1f));
        progress = UiBuild.Image(UiBuild.Rect("Fill", bar), new Color(0.85f, 0.68f, 0.32f, 1f));
        progress.type = Image.Type.Filled;
        progress.fillMethod = Image.FillMethod.Horizontal;
        var action = new Color(0.23f, 0.31f, 0.43f, 1f);
        primary = UiBuild.Button(panel, "Download", "Download", action, 25, 0.52f, 0.08f, 0.92f, 0.23f, PressPrimary);
        primaryLabel = UiBuild.ButtonLabel(primary);
        string backLabel = T("Back", "Bumalik");
        back = UiBuild.Button(panel, backLabel, backLabel, action, 25, 0.08f, 0.08f, 0.45f, 0.23f, PressBack);
        overlay.SetActive(false);
    }
}
