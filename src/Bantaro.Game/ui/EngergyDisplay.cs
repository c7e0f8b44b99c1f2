using System.Collections;
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Color = Bantaro.Platform.Color;

namespace Bantaro.Game.UI;

/// <summary>
/// The lives as a row of pips with a countdown to the next refill. It builds its own pieces the first time
/// it is enabled, reusing the authored text's font and the sprite of the first image under it, and then
/// refreshes once a second of game time while enabled.
/// </summary>
public class EngergyDisplay : Behaviour
{
    public const float PipSize = 46f;
    public const float PipSpacing = 12f;
    public const float BackingPadding = 5f;

    public static Color FilledColor = new(1f, 1f, 1f, 1f);
    public static Color EmptyColor = new(0.55f, 0.55f, 0.55f, 0.55f);
    public static Color FilledBackingColor = new(0.9f, 0.65f, 0.15f, 1f);
    public static Color EmptyBackingColor = new(0.55f, 0.55f, 0.58f, 0.6f);

    // Layout of the built pieces, as fractions of the widget and units of the 1280 x 720 reference.
    private const float BackingSize = PipSize + 2 * BackingPadding;
    private const float PipStep = PipSize + PipSpacing;
    private static readonly Vector2 RowAnchor = new(0.5f, 0.58f);
    private static readonly Vector2 CountdownAnchor = new(0.5f, 0.12f);
    private const float CountdownHeight = 24f;
    private const float CountdownMinWidth = 110f;
    private const float CountdownSideRoom = 30f;
    private const float CountdownFontMin = 10f;
    private const float CountdownFontMax = 20f;
    private static readonly Color CountdownColor = new(0.85f, 0.85f, 0.9f, 1f);

    /// <summary>Authored text that the widget hides; its font is reused for the countdown.</summary>
    public Text? Texts;

    public Image[] pips = Array.Empty<Image>();
    public Image[] pipBackings = Array.Empty<Image>();
    public Text? countdownText;
    public Routine? refreshRoutine;
    public bool built;

    protected override void OnEnable()
    {
        Build();
        refreshRoutine = StartCoroutine(RefreshEverySecond());
    }

    protected override void OnDisable()
    {
        StopCoroutine(refreshRoutine);
        refreshRoutine = null;
    }

    private IEnumerator RefreshEverySecond()
    {
        while (true)
        {
            Refresh();
            yield return new WaitForSeconds(1f);
        }
    }

    private void Build()
    {
        if (built) return;
        built = true;
        if (!Texts) return;

        int n = Energymanager.Instance ? Energymanager.Instance!.maxEnergy : 3;
        // The authored pip image sits under the widget; the widget's own panel image is not it.
        var template = GetComponentsInChildren<Image>(includeInactive: true).FirstOrDefault(i => !ReferenceEquals(i.gameObject, gameObject));
        var pipSprite = template ? template!.sprite : null;
        Texts!.gameObject.SetActive(false);
        if (template) template!.gameObject.SetActive(false);

        var row = NewChild("EnergyPipRow", transform);
        Place(row, RowAnchor, new Vector2(n * PipStep, PipSize), Vector2.Zero);
        float w = RowWidth(n);
        pips = new Image[n];
        pipBackings = new Image[n];
        for (int i = 0; i < n; i++)
        {
            var backing = NewChild("PipBacking" + i, row.transform).AddComponent<Image>();
            Place(backing.gameObject, new Vector2(0.5f, 0.5f), new Vector2(BackingSize, BackingSize), new Vector2(-w / 2 + PipSize / 2 + i * PipStep, 0));
            var pip = NewChild("Pip" + i, backing.transform).AddComponent<Image>();
            Place(pip.gameObject, new Vector2(0.5f, 0.5f), new Vector2(PipSize, PipSize), Vector2.Zero);
            pip.sprite = pipSprite;
            pip.preserveAspect = true;
            pipBackings[i] = backing;
            pips[i] = pip;
        }

        var countdown = NewChild("EnergyCountdown", transform);
        Place(countdown, CountdownAnchor, new Vector2(MathF.Max(w + CountdownSideRoom, CountdownMinWidth), CountdownHeight), Vector2.Zero);
        countdownText = countdown.AddComponent<Text>();
        countdownText.alignment = TextAlignment.Center;
        countdownText.enableAutoSizing = true;
        countdownText.fontSizeMin = CountdownFontMin;
        countdownText.fontSizeMax = CountdownFontMax;
        countdownText.color = CountdownColor;
        if (Texts.font is not null) countdownText.font = Texts.font;
        countdownText.text = "";
    }

    /// <summary>Width of n pips with their gaps.</summary>
    internal static float RowWidth(int n) => n * PipSize + (n - 1) * PipSpacing;

    private void Refresh()
    {
        var energy = Energymanager.Instance;
        if (!energy) return;
        for (int i = 0; i < pips.Length; i++)
        {
            bool full = i < energy!.currentEnergy;
            if (pips[i]) pips[i].color = full ? FilledColor : EmptyColor;
            if (pipBackings[i]) pipBackings[i].color = full ? FilledBackingColor : EmptyBackingColor;
        }
        if (countdownText)
            countdownText!.text = energy!.currentEnergy < energy.maxEnergy ? "Next: " + EnergyCountdown.Format(energy.GetTimeUntilRefill()) : "";
    }

    private GameObject NewChild(string name, Transform parent)
    {
        var go = new GameObject(name) { layer = gameObject.layer };
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        return go;
    }

    private static void Place(GameObject go, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }
}
