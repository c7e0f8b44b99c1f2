/*
 * Decides once whether the current scene is a story level and, if so, builds the objective card
 * and keeps it up to date. StartRoutine gathers the chests, portals and minimap, calls Build and
 * only then sets ready, which LateUpdate waits for. Each visible frame, LateUpdate counts what is
 * left, lets AdventureGuideStep.Select choose the step, and restarts the countdown in remaining
 * when that step differs from shown. Text, icon, opacity and position are then refreshed from
 * those two fields.
 */
using System.Collections;
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Net;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>
/// The card at the top of the screen that names the next objective of a single-player story level for a few
/// seconds each time it changes. It runs on real time so a slowed game still shows it for its full time.
/// </summary>
public class AdventureObjectiveGuide : Behaviour
{
    public const float Duration = 4f;
    /// <summary>
    /// Alpha divides by these. With 4 s left it gives 0, at 3.925 s it gives 0.5, from 3.85 s down
    /// to 0.35 s it gives 1, and at 0.175 s it is back to 0.5.
    /// </summary>
    public const float FadeIn = 0.15f, FadeOut = 0.35f;

    public QuestManager? source;
    public Interactable[] chests = Array.Empty<Interactable>();
    public Portal[] portals = Array.Empty<Portal>();
    public MinimapController? map;
    public RectTransform? card;
    public CanvasGroup? group;
    public Text? heading, message, fallbackIcon;
    public Image? icon;
    /// <summary>
    /// Starts as the default step, kind None and number 0, with remaining at 0, so the card stays
    /// transparent until a real objective is chosen.
    /// </summary>
    public AdventureGuideStep shown;
    public float remaining;
    public bool ready;

    public static readonly Color Accent = new(1f, 0.78f, 0.3f, 1f);

    /// <summary>Fades in over the first moments of the display time and out over its last.</summary>
    public static float Alpha(float remaining) =>
        Math.Clamp(MathF.Min((Duration - remaining) / FadeIn, remaining / FadeOut), 0f, 1f);

    public IEnumerator StartRoutine()
    {
        yield return null;
        source = GetComponent<QuestManager>();
        if (source && transform is RectTransform && IsAdventureLevel())
        {
            // This list is taken once, and its length serves as the chest total from then on.
            // Chests that are opened, hidden or destroyed later stay in it and lower only the open
            // count.
            chests = FindObjectsOfType<Interactable>().Where(c => c.gameObject.activeInHierarchy).ToArray();
            // Inactive portals are included because the list is not searched again; a portal that
            // opens later must already be in it.
            portals = FindObjectsOfType<Portal>(true);
            map = FindObjectOfType<MinimapController>(true);
            Build();
            ready = true;
        }
        else
        {
            // In other modes the component switches itself off, and no card is built.
            enabled = false;
        }
    }

    /// <summary>
    /// True only outside network, arcade and survival play, and only when the object's scene name
    /// equals one of the three level scenes of a listed stage. The comparison is exact, including
    /// case.
    /// </summary>
    public bool IsAdventureLevel()
    {
        if (NetworkManager.Singleton is not null) return false;
        if (Arcadesystem.arcadesysteminstance) return false;
        if (SurvivalManager.IsSurvivalMode || SurvivalManager.StartSurvivalOnLoad) return false;
        var manager = levelmanager.managelevel;
        if (!manager || !manager!.stageinfo || manager.stageinfo!.Stages is null) return false;
        string? scene = gameObject.Scene?.name;
        if (string.IsNullOrEmpty(scene)) return false;
        return manager.stageinfo.Stages.Any(s => s is not null
            && (s.lvl1SceneName == scene || s.lvl2SceneName == scene || s.lvl3SceneName == scene));
    }

    protected override void LateUpdate()
    {
        if (!ready || !card) return;
        // Returning here also stops the countdown and the choice of step. A card hidden with 2 s
        // left resumes with 2 s, and an objective that changed meanwhile gets its full time once
        // the card may show.
        if (Hidden())
        {
            if (group) group!.alpha = 0f;
            return;
        }
        var m = source!;
        int openChests = chests.Count(c => c && c.gameObject.activeInHierarchy && !c.IsOpened);
        bool portalOpen = portals.Any(p => p && p.open && !p.Interacted);
        // The questions, items and enemies passed in are what remains, while objective3 and
        // objective2 are the totals. With 3 questions in all and 2 left, the step is Scroll number
        // 2.
        var step = AdventureGuideStep.Select(m.questions, m.objective3, m.questitem, m.objective2, m.Enemycount, openChests, chests.Length, portalOpen);
        // Steps compare by kind and number, so going from scroll 1 to scroll 2 shows the card
        // again although the kind is the same.
        if (step != shown)
        {
            shown = step;
            remaining = step.Kind != AdventureGuideKind.None ? Duration : 0f;
        }
        bool english = GameLanguage.English;
        QuestTrackerUI.SetText(heading, english ? "NEXT OBJECTIVE" : "SUSUNOD NA LAYUNIN");
        QuestTrackerUI.SetText(message, shown.Message(english));
        RefreshIcon();
        if (group) group!.alpha = Alpha(remaining);
        // Reduced after the opacity is set, so a new step is first drawn with its whole time left,
        // at opacity 0, and fades in from there.
        remaining = MathF.Max(0f, remaining - Time.unscaledDeltaTime);

        var parent = card!.parent as RectTransform;
        var size = parent is not null ? parent.rect.size : new Vector2(Screen.width, Screen.height);
        // 48% of the parent's width, at most 560: a width of 1000 gives 480, a width of 1920 gives
        // 560.
        card.sizeDelta = new Vector2(MathF.Min(0.48f * size.X, 560f), 104f);
        var canvas = GetComponentInParent<Canvas>();
        // Screen pixels are divided by this to become canvas units; the lower limit keeps a zero
        // scale from dividing by zero.
        float c = canvas ? MathF.Max(canvas!.scaleFactor, 0.01f) : 1f;
        // Measured down from the top centre, where the card is anchored, plus whatever the safe
        // area cuts off at the top. With a height of 1080, a 60 pixel cut and a scale of 2, y is
        // -(194.4 + 30) = -224.4.
        card.anchoredPosition = new Vector2(0f, -MathF.Max(0.18f * size.Y, 100f) - (Screen.height - Screen.safeArea.yMax) / c);
    }

    /// <summary>Paused, a video, Survival, the HUD hidden for a talk or the big map open: the card waits unseen.</summary>
    private bool Hidden()
    {
        if (Time.timeScale <= 0f || VideoManager.IsPresenting) return true;
        if (SurvivalManager.IsSurvivalMode || SurvivalManager.StartSurvivalOnLoad) return true;
        if (UI.UI.managerui && !UI.UI.managerui!.gameObject.activeInHierarchy) return true;
        return map && map!.bigMapPanel && map.bigMapPanel!.activeInHierarchy;
    }

    /// <summary>
    /// Reads shown, so it must run after the step is updated. Enemies have no map sprite, and
    /// without a map no kind has one; the text symbol then takes the picture's place.
    /// </summary>
    public void RefreshIcon()
    {
        Sprite? sprite = null;
        if (map)
        {
            sprite = shown.Kind switch
            {
                AdventureGuideKind.Scroll => map!.NPC,
                AdventureGuideKind.Item => map!.QuestItem,
                AdventureGuideKind.Chest => map!.Chest,
                AdventureGuideKind.Portal => map!.Portal,
                _ => null,
            };
        }
        if (icon)
        {
            if (!ReferenceEquals(icon!.sprite, sprite)) icon.sprite = sprite;
            // The opposite test below enables the fallback, so the picture and the symbol are not
            // shown together.
            icon.enabled = sprite is not null;
        }
        if (fallbackIcon)
        {
            fallbackIcon!.enabled = sprite is null;
            QuestTrackerUI.SetText(fallbackIcon, shown.Kind == AdventureGuideKind.Enemy ? "!" : ">");
        }
    }

    public void Build()
    {
        card = Rect("Next objective popup", transform);
        card.anchorMin = card.anchorMax = card.pivot = new Vector2(0.5f, 1f);
        var canvas = card.gameObject.AddComponent<Canvas>();
        // Without this the nested canvas would sort with its parent and the order of 25 would not
        // apply.
        canvas.overrideSorting = true;
        canvas.sortingOrder = 25;
        group = card.gameObject.AddComponent<CanvasGroup>();
        // The card is only ever made transparent, not deactivated, so it must let clicks through
        // to what lies beneath it.
        group.blocksRaycasts = false;
        group.interactable = false;
        group.alpha = 0f;
        UiBuild.Image(card, new Color(0.07f, 0.09f, 0.19f, 0.96f), false);

        var accent = Rect("Gold accent", card);
        accent.anchorMin = new Vector2(0f, 0f);
        accent.anchorMax = new Vector2(0f, 1f);
        accent.pivot = new Vector2(0f, 0.5f);
        accent.sizeDelta = new Vector2(4f, 0f);
        UiBuild.Image(accent, Accent, false);

        var iconRect = Rect("Objective icon", card);
        IconPlace(iconRect);
        icon = UiBuild.Image(iconRect, Color.white, false);
        icon.preserveAspect = true;

        fallbackIcon = Label("Icon fallback", card, 32, Accent);
        fallbackIcon.alignment = TextAlignment.Center;
        IconPlace(fallbackIcon.rectTransform);

        heading = Label("Heading", card, 16, Accent);
        Inset(heading.rectTransform, 72, 70, 18, 12);
        message = Label("Instruction", card, 24, new Color(0.98f, 0.96f, 0.9f, 1f));
        Inset(message.rectTransform, 72, 12, 18, 36);
    }

    /// <summary>
    /// Shared by the picture and its fallback so that they occupy the same spot, 40 units square
    /// and vertically centred on the card's left side.
    /// </summary>
    private static void IconPlace(RectTransform rt)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
        rt.anchoredPosition = new Vector2(38f, 0f);
        rt.sizeDelta = new Vector2(40f, 40f);
    }

    /// <summary>
    /// The values work as margins when the anchors span the parent. In the card's height of 104
    /// that leaves the heading 104 - 70 - 12 = 22 and the instruction 104 - 12 - 36 = 56.
    /// </summary>
    private static void Inset(RectTransform rt, float left, float bottom, float right, float top)
    {
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
    }

    public static RectTransform Rect(string name, Transform parent) => UiBuild.Rect(name, parent);

    /// <summary>
    /// Passes source along, so source has to be assigned before Build runs, as StartRoutine does.
    /// </summary>
    public Text Label(string name, Transform parent, float size, Color color) =>
        QuestTrackerUI.ObjectiveLabel(source, name, parent, size, size - 4, color);
}
