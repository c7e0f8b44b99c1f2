/*
 * Runs the adventure map: a tapped arc opens the details panel, and the panel's buttons lead on to
 * a level or the arcade scene. Stagebuttons fills the panel and wires the buttons from the
 * catalogue and the save records; a level click passes through the difficulty popup to EnterLevel,
 * which checks energy and starts the load. The flag isAnimationTriggered records whether the panel
 * is open, and every path that opens, closes or resets it must keep the flag in step. Several
 * managers may share one details panel, so closing it updates all of them.
 */
using System.Collections;
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Animation;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>
/// The adventure map's controller: tapping an arc's marker fills its details panel, the level buttons open as
/// the completion records allow, a level goes through the difficulty choice and the energy check to its load.
/// </summary>
public class StageManager : Behaviour
{
    /// <summary>
    /// A touch counts as on the UI when it hits something under either of these raycasters. With
    /// neither set, a hit on any object counts.
    /// </summary>
    public GraphicRaycaster? raycaster;
    public GraphicRaycaster? raycaster1;
    public EventSystem? eventSystem;
    public Stagesinfo Stages = new();
    /// <summary>
    /// Differs from the field above only by its capital: Stages holds the panel's controls, while
    /// this is the arc catalogue.
    /// </summary>
    public StageSO? stages;
    public Animator? Info;
    public Text? Energycheck;
    public Animator? map;
    public float mapScale = 1.12f;
    /// <summary>
    /// True while an arc's details are open. It keeps the opening triggers from firing again when
    /// another arc is tapped, and lets an outside touch do nothing when there is nothing to close.
    /// </summary>
    public bool isAnimationTriggered;
    /// <summary>The details panel shown and hidden directly when no animator drives it.</summary>
    public GameObject? detailsPanel;
    internal Inputs? inputs;

    protected override void Awake() => inputs = new Inputs();
    /// <summary>
    /// Coming back to the map starts with no arc selected, whatever was open when it was disabled.
    /// </summary>
    protected override void OnEnable() { inputs?.Enable(); ResetMapSelection(); }
    protected override void OnDisable() => inputs?.Disable();

    protected override void Start()
    {
        if (map) map!.transform.localScale = new Vector3(mapScale, mapScale, mapScale);
        if (inputs is not null) inputs.Menu.Touch.started += OnTouch;
        CreateCloseButton();
    }

    /// <summary>
    /// Takes the touch handler off before disposing the inputs, so no touch can reach a destroyed
    /// manager.
    /// </summary>
    protected override void OnDestroy()
    {
        if (inputs is null) return;
        inputs.Menu.Touch.started -= OnTouch;
        inputs.Dispose();
    }

    private readonly List<RaycastResult> touchHits = new();

    // A touch that lands on no control of the map's canvases closes the selected arc.
    private void OnTouch(InputAction.CallbackContext _)
    {
        var pos = inputs!.Menu.TouchPositions.ReadValue<Vector2>();
        Engine.Current.System<UISystem>().RaycastAll(pos, touchHits);
        bool onUi = touchHits.Any(h => h.gameObject is not null && (raycaster is null && raycaster1 is null
            || (raycaster is not null && h.gameObject.GetComponentInParent<GraphicRaycaster>() == raycaster)
            || (raycaster1 is not null && h.gameObject.GetComponentInParent<GraphicRaycaster>() == raycaster1)));
        if (onUi) { Log.Info("Touch is on a UI element, skipping outside logic."); return; }
        if (!isAnimationTriggered) return;
        Log.Info("Touch outside UI, unselecting animations.");
        // The two animators use different trigger names for closing, "Unselect" on the map and
        // "Unsect" on the details; each must match its own animator exactly.
        if (map) map!.SetTrigger("Unselect");
        if (Info) Info!.SetTrigger("Unsect");
        if (detailsPanel) detailsPanel!.SetActive(false);
        isAnimationTriggered = false;
    }

    protected override void LateUpdate()
    {
        if (!map) return;
        var want = new Vector3(mapScale, mapScale, mapScale);
        // Puts the map back to mapScale whenever something, such as an animation, has changed it.
        // The limit is a squared distance, about 0.00001 before squaring, so rounding noise does
        // not cause a write each frame.
        if ((map!.transform.localScale - want).LengthSquared() >= 9.9999994e-11f) map.transform.localScale = want;
    }

    /// <summary>
    /// The animator's object takes precedence over detailsPanel. The result is null when neither is
    /// set or the transform is not a RectTransform.
    /// </summary>
    private RectTransform? DetailsRect => (Info ? Info!.transform : detailsPanel ? detailsPanel!.transform : null) as RectTransform;

    private void CreateCloseButton()
    {
        var panel = DetailsRect;
        // The name check keeps managers that share a panel from each adding a button, so the
        // object name here and below must stay the same.
        if (panel is null || panel.Find("Close arc details") is not null) return;
        var go = new GameObject("Close arc details");
        go.layer = panel.gameObject.layer;
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(panel, false);
        // Anchors and pivot all sit in the top right corner, so the button lies 12 units in from
        // both edges and reaches 12 + 44 = 56 units down.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 1);
        rt.anchoredPosition = new Vector2(-12, -12);
        rt.sizeDelta = new Vector2(80, 44);
        var img = go.AddComponent<Image>();
        img.color = new Color(0.1f, 0.14f, 0.29f, 0.96f);
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        button.onClick.AddListener(CloseArcDetails);
        var lrt = new GameObject("Label").AddComponent<RectTransform>();
        lrt.gameObject.layer = go.layer;
        lrt.SetParent(rt, false);
        lrt.anchorMin = Vector2.Zero; lrt.anchorMax = Vector2.One;
        lrt.offsetMin = new Vector2(6, 4); lrt.offsetMax = new Vector2(-6, -4);
        var label = lrt.gameObject.AddComponent<Text>();
        label.text = "CLOSE";
        var caption = lrt.gameObject.AddComponent<UI.LocalizedText>();
        caption.englishText = "CLOSE";
        caption.tagalogText = "ISARA";
        label.fontSize = 14;
        label.alignment = Bantaro.Platform.Text.TextAlignment.Center;
        label.color = new Color(1, 0.82f, 0.4f, 1);
        label.raycastTarget = false;
        if (Stages is not null && Stages.heroname)
        {
            var trt = Stages.heroname!.rectTransform;
            // Lowers the title's top edge to at least 62 units below its anchor, which clears the
            // button by 6 when the title is anchored to the panel's top. A title that already sits
            // lower stays where it is.
            trt.offsetMax = new Vector2(trt.offsetMax.X, MathF.Min(trt.offsetMax.Y, -62));
            Stages.heroname.enableAutoSizing = true;
            Stages.heroname.fontSizeMin = 16;
            Stages.heroname.fontSizeMax = 32;
        }
    }

    /// <summary>
    /// Opens the panel if it is closed, then fills it for the arc. Tapping a second arc while it is
    /// open only refills it, without replaying the animation. Without a catalogue the panel still
    /// opens, with its contents unchanged.
    /// </summary>
    public void Stagebuttons(int arc)
    {
        if (!isAnimationTriggered)
        {
            if (map) map!.SetTrigger("ButtonSelected");
            if (Info) Info!.SetTrigger("Select");
            if (detailsPanel) detailsPanel!.SetActive(true);
            isAnimationTriggered = true;
        }
        var catalogue = stages?.Stages;
        if (catalogue is null) return;
        // Matches by Arcnumber, not by position in the list. If two entries share a number, the
        // later one ends up on the panel.
        foreach (var entry in catalogue.Where(s => s is not null && s.Arcnumber == arc))
        {
            if (Stages.heroname) Stages.heroname!.text = GameLanguage.Pick("ARC ", "YUGTO ") + entry.Arcnumber + " " + ArcCatalogueTL.Title(entry);
            if (Stages.Description) Stages.Description!.text = ArcCatalogueTL.Description(entry);
            var all = new[] { Stages.level1, Stages.level2, Stages.level3, Stages.arcadeMode };
            // Clears the clicks of the arc shown before; otherwise one tap would also start that
            // arc's level. All buttons begin disabled, and Wire enables the open ones.
            foreach (var b in all) if (b) { b!.onClick.RemoveAllListeners(); b.interactable = false; }
            var records = SaveGame.Instance && SaveGame.Instance!.playerData is { } pd ? pd.StageCompleted : null;
            // A scene of a chapter pack counts as playable before its pack is on the device: entering it downloads the pack.
            var open = MapUnlock.For(arc, catalogue, records, s => SceneManager.CanLoadScene(s) || ArcPackLoader.EnsureInstance().catalog?.Find(s) is not null);
            int n = entry.Arcnumber;
            Wire(Stages.level1, open.Level1, () => level1go(n, entry.lvl1SceneName ?? ""));
            Wire(Stages.level2, open.Level2, () => level2go(n, entry.lvl2SceneName ?? ""));
            Wire(Stages.level3, open.Level3, () => level3go(n, entry.lvl3SceneName ?? ""));
            string arcade = entry.ArcadeSceneName ?? "";
            // The arcade goes straight to its load, without the difficulty choice or the energy
            // check.
            Wire(Stages.arcadeMode, open.Arcade, () => StartCoroutine(LoadSceneAsync(arcade)));
        }
    }

    /// <summary>
    /// Only ever switches a button on, so it relies on the caller having cleared its listeners and
    /// disabled it first.
    /// </summary>
    private static void Wire(Button? b, bool open, Action click)
    {
        if (!b) return;
        ShowLock(b!, !open);
        if (!open) return;
        b!.interactable = true;
        b.onClick.AddListener(click);
    }

    public const string LockName = "Lock";

    /// <summary>A level button that cannot be played yet shows a padlock at its right end.</summary>
    public static void ShowLock(Button button, bool locked)
    {
        var rt = (RectTransform)button.transform;
        var lockRect = rt.Find(LockName) as RectTransform;
        if (lockRect is null)
        {
            // The padlock is built the first time a button is locked and then only shown or
            // hidden. A button that has never been locked gets no extra object.
            if (!locked) return;
            lockRect = UI.UiBuild.Rect(LockName, rt, 0.86f, 0.12f, 0.97f, 0.88f);
            lockRect.gameObject.layer = button.gameObject.layer;
            var image = UI.UiBuild.Image(lockRect, Color.white, raycast: false);
            image.sprite = Image.LoadSprite("Menu/Lock");
            image.preserveAspect = true;
        }
        lockRect.gameObject.SetActive(locked);
    }

    /// <summary>
    /// These three differ only in the level number given to the popup. The level is entered only
    /// when the popup runs the callback.
    /// </summary>
    public void level1go(int arcNumber, string lvl1SceneName) => DifficultySelectPopup.Show(arcNumber, 1, () => EnterLevel(lvl1SceneName));
    public void level2go(int arcNumber, string lvl2SceneName) => DifficultySelectPopup.Show(arcNumber, 2, () => EnterLevel(lvl2SceneName));
    public void level3go(int arcNumber, string lvl3SceneName) => DifficultySelectPopup.Show(arcNumber, 3, () => EnterLevel(lvl3SceneName));

    public void EnterLevel(string sceneName)
    {
        // A missing energy manager is treated like too little energy: the message shows and
        // nothing loads.
        if (Energymanager.Instance && Energymanager.Instance!.CanPlay()) StartCoroutine(LoadSceneAsync(sceneName));
        else StartCoroutine(checkenergy());
    }

    public void ArcadeGo(string arcadeSceneName) => StartCoroutine(LoadSceneAsync(arcadeSceneName));

    /// <summary>
    /// Being an iterator, it does nothing until it is started as a coroutine; calling it directly
    /// loads no scene. It hands the load over and ends at once, without waiting for it.
    /// </summary>
    public IEnumerator LoadSceneAsync(string sceneName)
    {
        ArcPackLoader.LoadScene(sceneName, null);
        yield break;
    }

    public IEnumerator checkenergy()
    {
        if (Energycheck)
        {
            Energycheck!.gameObject.SetActive(true);
            Energycheck.text = GameLanguage.Pick("Not enough energy to proceed.", "Wala ng enerhiya para magpatuloy");
        }
        yield return new WaitForSeconds(1f);
        // Checked again because the label may have been destroyed during the wait.
        if (Energycheck) Energycheck!.gameObject.SetActive(false);
    }

    /// <summary>
    /// Closes the panel for every manager that shares it, inactive ones included. Otherwise another
    /// manager would keep its flag set and skip the opening animation on its next tap.
    /// </summary>
    public void CloseArcDetails()
    {
        foreach (var other in FindObjectsOfType<StageManager>(true))
        {
            // Managers with the same Info are closed together; when Info is null here, one with
            // the same detailsPanel is included as well.
            if (!ReferenceEquals(other.Info, Info) && !(Info is null && ReferenceEquals(other.detailsPanel, detailsPanel))) continue;
            // The flag is read before the next line clears it, so only a map that was opened gets
            // the closing trigger. Resetting "ButtonSelected" first stops a pending opening from
            // playing afterwards.
            if (other.map && other.isAnimationTriggered) { other.map!.ResetTrigger("ButtonSelected"); other.map.SetTrigger("Unselect"); }
            other.isAnimationTriggered = false;
        }
        if (Info) { Info!.ResetTrigger("Select"); Info.SetTrigger("Unsect"); }
        if (detailsPanel) detailsPanel!.SetActive(false);
    }

    /// <summary>
    /// Returns to the unselected state without a visible transition. Leftover triggers are dropped,
    /// the state is entered at its end (normalized time 1), and the zero-length update applies that
    /// pose at once instead of on the next frame.
    /// </summary>
    internal void ResetMapSelection()
    {
        isAnimationTriggered = false;
        if (map && map!.isActiveAndEnabled)
        {
            map.ResetTrigger("ButtonSelected");
            map.ResetTrigger("Unselect");
            map.Play("Base Layer.map select", 0, 1f);
            map.Update(0f);
        }
    }

    /// <summary>
    /// Resets every manager under the given regions, including inactive ones, and skips missing
    /// regions. The details animator is jumped to its state in the same way as the map, but only
    /// while it is active and enabled; a directly driven panel is simply hidden.
    /// </summary>
    public static void ResetRegionDetails(IEnumerable<GameObject?>? regions)
    {
        if (regions is null) return;
        foreach (var region in regions)
        {
            if (!region) continue;
            foreach (var sm in region!.GetComponentsInChildren<StageManager>(true))
            {
                sm.ResetMapSelection();
                if (sm.Info && sm.Info!.isActiveAndEnabled)
                {
                    sm.Info.ResetTrigger("Select");
                    sm.Info.ResetTrigger("Unsect");
                    sm.Info.Play("Base Layer.New State 0", 0, 1f);
                    sm.Info.Update(0f);
                }
                if (sm.detailsPanel) sm.detailsPanel!.SetActive(false);
            }
        }
    }
}
