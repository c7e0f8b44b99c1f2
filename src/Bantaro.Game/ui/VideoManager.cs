using System.Collections;
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Audio;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;
using Bantaro.Platform.Video;

namespace Bantaro.Game.UI;

/// <summary>
/// The intro video of an arc's first level, played full screen over a black letterbox before the gameplay root
/// is switched on. The level starts when the video ends, fails, is skipped or has not started in 15 s of real time.
/// </summary>
public class VideoManager : Behaviour
{
    [ClearOnReset] private static HashSet<VideoManager>? s_active;
    // Said once a run: without the decoder program every intro is passed over for the same reason.
    [ClearOnReset] private static bool s_toldNoDecoder;
    private static HashSet<VideoManager> activeVideos => s_active ??= new HashSet<VideoManager>();

    public const int SortingOrder = 200;
    public const float StartTimeout = 15f;
    public const string LetterboxName = "Video letterbox";
    public const string NoDecoderMessage = "Intro videos need the ffmpeg program, which is not installed; levels start without them.";

    public VideoPlayer? videoPlayer;
    public string? video;
    public StageSO? stages;
    public VideoClip? clipss;
    public GameObject? game;
    public SaveGame? savegame;
    public AudioClip? bgmClip;
    public bool finished;

    public static bool IsPresenting => activeVideos.Any(v => v);

    public static void ResetVideoState() => activeVideos.Clear();

    protected override void OnEnable() => activeVideos.Add(this);
    protected override void OnDisable() => activeVideos.Remove(this);

    protected override void OnDestroy()
    {
        activeVideos.Remove(this);
        if (videoPlayer)
        {
            videoPlayer!.loopPointReached -= OnEnded;
            videoPlayer.errorReceived -= OnError;
        }
    }

    protected override void Start()
    {
        videoPlayer = GetComponent<VideoPlayer>();
        LayOut();
        savegame = SaveGame.Instance;
        if (!videoPlayer || !savegame)
        {
            FinishIntro();
            return;
        }
        savegame!.LaodStage();
        stages = savegame.stageSo;
        video = getvid();
        if (!string.IsNullOrWhiteSpace(video))
        {
            clipss = Resources.Load<VideoClip>("Video/" + video);
            if (clipss && !VideoPlayer.DecoderInstalled)
            {
                if (!s_toldNoDecoder) Log.Warning(NoDecoderMessage);
                s_toldNoDecoder = true;
            }
            else if (clipss)
            {
                videoPlayer!.clip = clipss;
                videoPlayer.loopPointReached += OnEnded;
                videoPlayer.errorReceived += OnError;
                videoPlayer.Play();
                StartCoroutine(Watchdog());
                return;
            }
        }
        FinishIntro();
    }

    // Escape skips, as the skip button does; the stage's pause key waits while an intro is shown.
    protected override void Update()
    {
        if (!finished && Keyboard.current is { } keys && keys.escapeKey.wasPressedThisFrame) skip();
    }

    private void LayOut()
    {
        if (videoPlayer) videoPlayer!.aspectRatio = VideoAspectRatio.FitInside;
        foreach (var canvas in GetComponentsInChildren<Canvas>(true))
        {
            canvas.overrideSorting = true;
            canvas.sortingOrder = SortingOrder;
        }
        var target = videoPlayer ? videoPlayer!.targetTexture : null;
        if (target is null) return;
        foreach (var raw in GetComponentsInChildren<RawImage>(true))
        {
            if (!ReferenceEquals(raw.texture, target)) continue;
            raw.raycastTarget = false;
            raw.uvRect = new Rect(0, 0, 1, 1);
            raw.transform.localScale = System.Numerics.Vector3.One;
            var fit = raw.GetComponent<AspectRatioFitter>() ?? raw.gameObject.AddComponent<AspectRatioFitter>();
            fit.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
            fit.aspectRatio = target.width / (float)Math.Max(1, target.height);
            if (raw.transform.parent is not RectTransform parent || parent.Find(LetterboxName) is not null) continue;
            // Black behind the picture, and it takes the touches so none reach the game underneath.
            var box = UiBuild.Rect(LetterboxName, parent);
            box.SetAsFirstSibling();
            UiBuild.Image(box, new Color(0, 0, 0, 1), raycast: true);
        }
    }

    private IEnumerator Watchdog()
    {
        float deadline = Time.unscaledTime + StartTimeout;
        while (!finished && videoPlayer && !videoPlayer!.isPlaying && Time.unscaledTime < deadline) yield return null;
        if (!finished && (!videoPlayer || !videoPlayer!.isPlaying))
        {
            Log.Warning("Intro video did not start; continuing to gameplay.");
            FinishIntro();
        }
    }

    private void OnEnded(VideoPlayer source) => FinishIntro();

    private void OnError(VideoPlayer source, string message)
    {
        Log.Warning("Intro video failed: " + message);
        FinishIntro();
    }

    public void skip() => FinishIntro();

    public void FinishIntro()
    {
        if (finished) return;
        finished = true;
        if (videoPlayer) videoPlayer!.Stop();
        if (game) game!.SetActive(true);
        gameObject.SetActive(false);
    }

    /// <summary>The intro of the arc whose first level is the active scene, if any.</summary>
    public string? getvid()
    {
        if (stages is null) return null;
        string scene = SceneManager.GetActiveScene().name ?? "";
        var entry = stages.Stages?.FirstOrDefault(s => s is not null && s.lvl1SceneName == scene);
        return entry?.videopath;
    }
}
