/*
 * Keeps one dot for each tagged object and maps world x and z onto whichever map panel is open.
 * Start creates the dots, and for a generated map BuildOverview then sets the world bounds, the
 * camera and the layout. Update drops the dots of destroyed targets and places the rest again.
 * openbigmap and close move the same dots between the two panels, so objectDotMap, originalScales
 * and enemyDots have to stay in step. OnDestroy frees the camera and texture that BuildOverview
 * made.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Physics;
using Bantaro.Platform.Rendering;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>
/// The stage's small map in the top-left corner and the big map it opens: the player's dot and dots for the
/// stage's chests, question-holders, enemies, portal, quest items and bosses found when the stage starts. A map
/// made from the template renders its own top-down picture of the stage and follows the safe area.
/// </summary>
public class MinimapController : Behaviour
{
    public const string TemplatePath = "Prefabs/StageMinimap";
    public static readonly string[] Tags = { "Chest", "NPC", "Enemy", "Portal", "QuestItem", "Boss" };
    public const float EnemyDotScale = 0.08f;

    public bool generatedMap;
    public Camera? overviewCamera;
    public RenderTexture? overviewTexture;
    public GameObject? minimapPanel;
    public GameObject? bigMapPanel;
    public RectTransform? bigMapRect;
    public RectTransform? minimapRect;
    public Transform? player;
    public RectTransform? playerDot;
    public Vector3 originalPlayerDotScale = Vector3.One;
    public Transform? logopar;
    public Sprite? mapUI;
    public GameObject? bigmap;
    /// <summary>
    /// Opposite corners of the world area the map covers: the X component is world x and the Y
    /// component is world z. BuildOverview overwrites both on a generated map.
    /// </summary>
    public Vector2 worldMin, worldMax;
    public Image? logohandler;
    public Sprite? Chest, Portal, NPC, QuestItem, Boss;
    public List<GameObject> objects = new();
    public List<GameObject> Enemyobjects = new();
    /// <summary>
    /// Update removes an entry once its target is destroyed, whereas the objects list keeps the
    /// dead reference.
    /// </summary>
    public Dictionary<GameObject, RectTransform> objectDotMap = new();
    /// <summary>
    /// Each dot's scale as set at creation for the small map; the big map's scale is worked out
    /// from it, so switching back and forth never compounds.
    /// </summary>
    public Dictionary<RectTransform, Vector3> originalScales = new();
    public bool isBigMapOpen;
    public HashSet<RectTransform> enemyDots = new();

    public static void EnsureStageMap()
    {
        if (SurvivalManager.StartSurvivalOnLoad || SurvivalManager.IsSurvivalMode) return;
        // Inactive controllers count too, so a stage whose own map is switched off does not get a
        // second one.
        if (FindObjectOfType<MinimapController>(true)) return;
        var template = Resources.Load<GameObject>(TemplatePath);
        if (!template) return;
        var map = Instantiate(template!);
        var controller = map.GetComponent<MinimapController>() ?? map.AddComponent<MinimapController>();
        // Must be set before Start runs, because Start decides from it whether to build the
        // overview.
        controller.generatedMap = true;
        map.transform.localScale = Vector3.One;
    }

    protected override void Start()
    {
        if (Controller.Player) player = Controller.Player!.transform;
        // Taken before openbigmap can enlarge the dot, so close can restore it.
        if (playerDot) originalPlayerDotScale = playerDot!.localScale;
        if (bigMapPanel) bigMapPanel!.SetActive(false);
        // Without an assigned mapUI, the small map's own sprite is used for both panels.
        if (!mapUI && minimapRect && minimapRect!.GetComponent<Image>() is { } small) mapUI = small.sprite;
        if (bigMapRect && bigMapRect!.GetComponent<Image>() is { } bigImage) bigImage.sprite = mapUI;
        if (minimapRect && minimapRect!.GetComponent<Image>() is { } smallImage) smallImage.sprite = mapUI;
        if (!minimapRect) return;
        logopar = minimapRect;
        // Dots come before the overview because BuildOverview sizes the world area from the
        // objects list filled here. On a generated map they are first placed with the old bounds,
        // and Update places them again with the new ones.
        foreach (var tag in Tags) CreateDots(tag);
        if (generatedMap) BuildOverview();
    }

    private void CreateDots(string tag)
    {
        GameObject[] found;
        // A tag whose lookup throws just yields no dots; the other tags are still handled.
        try { found = GameObject.FindGameObjectsWithTag(tag); }
        catch (Exception) { return; }
        foreach (var target in found)
        {
            // Without the logohandler template a target is not recorded at all, so it does not
            // widen the overview either.
            if (objects.Contains(target) || !logohandler) continue;
            objects.Add(target);
            var dotImage = Instantiate(logohandler!, logopar, false);
            dotImage.gameObject.SetActive(true);
            // A copy carries the template's picture as an override, which would hide the tag's own picture.
            dotImage.overrideSprite = null;
            var dot = dotImage.rectTransform;
            switch (tag)
            {
                case "Enemy":
                    dotImage.color = new Color(1, 0, 0, 1);
                    enemyDots.Add(dot);
                    dot.localScale = new Vector3(EnemyDotScale);
                    break;
                case "Chest": dotImage.sprite = Chest; break;
                case "NPC": dotImage.sprite = NPC; break;
                case "Portal": dotImage.sprite = Portal; break;
                case "QuestItem": dotImage.sprite = QuestItem; break;
            }
            dot.anchoredPosition = MapPlacement.Place(target.transform.position, worldMin, worldMax, minimapRect!.rect.size);
            objectDotMap[target] = dot;
            // Stored after the switch, so an enemy's entry is already 0.08.
            originalScales[dot] = dot.localScale;
            UpdateVisibility(target, dot);
        }
    }

    // Only the next question and the next item in the level's order show on the map.
    private static void UpdateVisibility(GameObject target, RectTransform dot)
    {
        // Targets with neither component keep their dot's state. Update repeats this check, so a
        // dot appears or disappears as the current question or item changes.
        if (target.GetComponent<NPC>() is { } npc) dot.gameObject.SetActive(npc.IsCurrentScroll);
        else if (target.GetComponent<QuestItem>() is { } item) dot.gameObject.SetActive(item.IsCurrentScroll);
    }

    private void BuildOverview()
    {
        var centreOn = player ? player!.position : Vector3.Zero;
        // Destroyed objects test false and are filtered out, since reading their transform would
        // fail.
        var positions = objects.Where(o => o).Select(o => o.transform.position);
        // With only the player to show, the box is 20 units each way, so side is 20 + 24 = 44 and
        // height is 20.
        var (min, max, centre, height) = MapPlacement.Overview(centreOn, positions);
        worldMin = min;
        worldMax = max;
        float side = max.X - min.X;

        var camObject = new GameObject("Stage overview camera");
        // The camera sits 200 units above the top of the box; a far plane of height + 500
        // therefore reaches 300 units below its bottom.
        camObject.transform.position = new Vector3(centre.X, centre.Y + height / 2f + 200f, centre.Z);
        camObject.transform.rotation = MathX.Euler(new Vector3(90f, 0f, 0f));
        var cam = camObject.AddComponent<Camera>();
        cam.orthographic = true;
        // Orthographic size is half the visible height, and the texture is square, so a side of 44
        // gives 22 and the picture spans exactly worldMin to worldMax. The dots line up with the
        // terrain only while the two agree.
        cam.orthographicSize = side / 2f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = height + 500f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.12f, 0.16f, 0.12f, 1f);
        int ui = LayerMask.NameToLayer("UI");
        // Leaves the UI layer out of the picture; if no such layer exists, -1 keeps every layer.
        cam.cullingMask = ui >= 0 ? ~(1 << ui) : -1;
        cam.allowHDR = false;
        cam.allowMSAA = false;
        // The stage is drawn once (and again when it changes); the player and the others move as dots on top.
        cam.stillScenery = true;
        overviewTexture = new RenderTexture(512, 512, 24) { name = "Stage overview" };
        overviewTexture.Create();
        cam.targetTexture = overviewTexture;
        overviewCamera = cam;

        foreach (var area in new[] { minimapRect, bigMapRect })
        {
            if (!area) continue;
            var terrain = UiBuild.Rect("Terrain overview", area);
            // The dots already exist under the small map by now, so the picture has to go first
            // among the siblings or it would cover them.
            terrain.SetAsFirstSibling();
            var raw = terrain.gameObject.AddComponent<RawImage>();
            raw.texture = overviewTexture;
            raw.raycastTarget = false;
        }

        var scaler = GetComponent<CanvasScaler>() ?? gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        if (minimapRect)
        {
            // Anchors and pivot in the top-left corner make anchoredPosition an inset, x to the
            // right and negative y downwards; FollowSafeArea relies on this.
            minimapRect!.anchorMin = minimapRect.anchorMax = minimapRect.pivot = new Vector2(0, 1);
            minimapRect.sizeDelta = new Vector2(180, 180);
            minimapRect.anchoredPosition = new Vector2(16, -16);
        }
        if (bigMapRect)
        {
            bigMapRect!.anchorMin = bigMapRect.anchorMax = bigMapRect.pivot = new Vector2(0.5f, 0.5f);
            bigMapRect.sizeDelta = new Vector2(600, 600);
            bigMapRect.anchoredPosition = Vector2.Zero;
        }
    }

    protected override void Update()
    {
        if (!player && Controller.Player) player = Controller.Player!.transform;
        if (generatedMap) FollowSafeArea();
        if (!player || !minimapRect || !playerDot) return;

        // A destroyed target tests false but still serves as a dictionary key, so its dot can be
        // looked up and cleared. The keys are copied because entries are removed during the loop.
        foreach (var target in objectDotMap.Keys.ToList())
        {
            if (target) continue;
            var dot = objectDotMap[target];
            if (dot) Destroy(dot.gameObject);
            enemyDots.Remove(dot);
            originalScales.Remove(dot);
            objectDotMap.Remove(target);
        }

        // The dots are children of the open panel, so they must be placed by that panel's size.
        var area = isBigMapOpen && bigMapRect ? bigMapRect! : minimapRect!;
        var size = area.rect.size;
        playerDot!.anchoredPosition = MapPlacement.Place(player!.position, worldMin, worldMax, size);
        foreach (var (target, dot) in objectDotMap)
        {
            if (!dot) continue;
            UpdateVisibility(target, dot);
            dot.anchoredPosition = MapPlacement.Place(target.transform.position, worldMin, worldMax, size);
        }
    }

    private void FollowSafeArea()
    {
        var canvas = GetComponent<Canvas>();
        // Pixels per canvas unit, used to turn screen pixels into canvas units; the floor of 0.01
        // prevents a division by zero.
        float k = MathF.Max(canvas ? canvas!.scaleFactor : 1f, 0.01f);
        var safe = Screen.safeArea;
        if (minimapRect)
        {
            // A safe height of 900 pixels at scale 1.5 is 600 units, giving a side of 156; taller
            // areas stop at 180.
            float side = MathF.Min(safe.height / k * 0.26f, 180f);
            minimapRect!.sizeDelta = new Vector2(side, side);
            // The bracket is the strip above the safe area. On a 1080-pixel screen with safe.y 0
            // and safe height 1020, it is 60 pixels, or 40 units at scale 1.5, so y becomes -56.
            minimapRect.anchoredPosition = new Vector2(safe.x / k + 16f, -16f - (Screen.height - (safe.height + safe.y)) / k);
        }
        if (bigMapRect)
        {
            float side = MathF.Min(MathF.Min(safe.width, safe.height) / k * 0.86f, 600f);
            bigMapRect!.sizeDelta = new Vector2(side, side);
        }
    }

    public void openbigmap()
    {
        isBigMapOpen = true;
        if (bigMapPanel) bigMapPanel!.SetActive(true);
        if (minimapPanel) minimapPanel!.SetActive(false);
        if (!playerDot || !bigMapRect) return;
        // Reparenting keeps the world placement and may alter the local scale, so the scale is set
        // afterwards; Update then corrects the position.
        playerDot!.SetParent(bigMapRect, true);
        playerDot.localScale = originalPlayerDotScale * 3f;
        foreach (var dot in objectDotMap.Values)
        {
            if (!dot) continue;
            dot.SetParent(bigMapRect, true);
            // Enemy dots go to full scale, since three times their stored 0.08 would be only 0.24.
            dot.localScale = enemyDots.Contains(dot) ? Vector3.One : Stored(dot) * 3f;
        }
    }

    public void close(GameObject? Gameobj)
    {
        isBigMapOpen = false;
        if (!playerDot || !minimapRect) return;
        playerDot!.SetParent(minimapRect, true);
        playerDot.localScale = originalPlayerDotScale;
        if (minimapPanel) minimapPanel!.SetActive(true);
        if (bigMapPanel) bigMapPanel!.SetActive(false);
        foreach (var dot in objectDotMap.Values)
        {
            if (!dot) continue;
            dot.SetParent(minimapRect, true);
            dot.localScale = enemyDots.Contains(dot) ? new Vector3(EnemyDotScale) : Stored(dot);
        }
    }

    /// <summary>The close button's binding without an argument.</summary>
    public void close() => close(null);

    private Vector3 Stored(RectTransform dot) => originalScales.TryGetValue(dot, out var s) ? s : Vector3.One;

    /// <summary>
    /// Places the dots by the big map's size whether or not it is open, and gives them all scale 2,
    /// enemies included, until openbigmap or close sets the scales again.
    /// </summary>
    public void UpdateBigMapDots()
    {
        if (!bigMapRect) return;
        var size = bigMapRect!.rect.size;
        foreach (var (target, dot) in objectDotMap)
        {
            if (!target || !dot) continue;
            dot.anchoredPosition = MapPlacement.Place(target.transform.position, worldMin, worldMax, size);
            dot.localScale = new Vector3(2f);
        }
    }

    protected override void OnDestroy()
    {
        if (overviewCamera)
        {
            // The camera is a separate object, not a child, so it has to be destroyed explicitly;
            // it lets go of the texture before that is released.
            overviewCamera!.targetTexture = null;
            Destroy(overviewCamera.gameObject);
        }
        if (overviewTexture)
        {
            overviewTexture!.Release();
            Destroy(overviewTexture);
        }
    }
}
