/*
 * Keeps one reusable card in the static instance. Show builds it if there is none, adds the
 * points, rewrites both texts and restarts Animate, which takes alpha and scale from
 * HudBarRules.LevelUpCard each frame. When the animation ends the card stays in the scene at alpha
 * 0, ready for the next level-up, with its points total back at 0.
 */
using System.Collections;
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Player;

/// <summary>
/// The "LEVEL UP!" card: built on the first level-up of a scene, faded in and out over 3 s of real time so it
/// plays on while the game is paused. Level-ups inside one showing add up their points.
/// </summary>
public class LevelUpNotification : Behaviour
{
    [ClearOnReset] public static LevelUpNotification? instance;

    public CanvasGroup? group;
    public RectTransform? card;
    public Text? heading;
    public Text? message;
    public Routine? popupRoutine;
    public int earnedPoints;

    public static readonly Color CardColor = new(0.06f, 0.09f, 0.18f, 0.96f);
    public static readonly Color EdgeColor = new(1f, 0.77f, 0.25f, 1f);
    public static readonly Color HeadingColor = new(1f, 0.82f, 0.35f, 1f);

    public static void Show(int level, int points)
    {
        if (!instance) Build();
        var n = instance!;
        // Gains of 3 and then 2 points within one showing read +5, next to the newest level.
        n.earnedPoints += points;
        if (n.heading) n.heading!.text = HudBarRules.LevelUpHeading;
        if (n.message) n.message!.text = HudBarRules.LevelUpMessage(level, n.earnedPoints);
        // The running animation has to stop first; left alone, it would write the alpha too and
        // zero earnedPoints in the middle of the new showing.
        if (n.popupRoutine is not null) n.StopCoroutine(n.popupRoutine);
        n.popupRoutine = n.StartCoroutine(n.Animate());
    }

    private static void Build()
    {
        var root = new GameObject("Level Up Notification");
        UiBuild.OverlayCanvas(root, 150);
        var n = root.AddComponent<LevelUpNotification>();
        instance = n;
        n.group = root.AddComponent<CanvasGroup>();
        // The group takes no pointer hits, so the card does not block the controls beneath it.
        n.group.blocksRaycasts = false;
        n.group.interactable = false;
        n.group.alpha = 0f;

        var card = UiBuild.Rect("Level Up Card", root.transform, 0.5f, 0.7f, 0.5f, 0.7f);
        card.sizeDelta = new Vector2(420, 154);
        UiBuild.Image(card, CardColor, raycast: false);
        var edge = card.gameObject.AddComponent<Outline>();
        edge.effectColor = EdgeColor;
        edge.effectDistance = new Vector2(2, 2);
        n.card = card;

        n.heading = Line(card, "Heading", 102, 148, HudBarRules.LevelUpHeading, 34);
        n.heading.fontStyle = FontStyles.Bold;
        n.heading.color = HeadingColor;
        n.message = Line(card, "Level and Rewards", 12, 100, "", 30);
        // LevelUpMessage puts a size tag around the points, which rich text has to interpret.
        n.message.richText = true;
    }

    // A centred label measured up from the card's bottom edge.
    private static Text Line(RectTransform card, string name, float bottom, float top, string value, float size)
    {
        var rt = UiBuild.Rect(name, card, 0.5f, 0f, 0.5f, 0f);
        // Anchor and pivot both sit at the bottom centre, so bottom is the distance from the
        // card's lower edge: the message spans 12 to 100 and the heading 102 to 148 of 154.
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(396, top - bottom);
        rt.anchoredPosition = new Vector2(0, bottom);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = value;
        t.fontSize = size;
        t.alignment = TextAlignment.Center;
        t.raycastTarget = false;
        t.color = Color.white;
        return t;
    }

    private IEnumerator Animate()
    {
        float start = Time.unscaledTime;
        while (true)
        {
            // At 0.1 s alpha is 0.5 and scale 0.95; at 2.8 s alpha is 0.5 again, at full scale.
            var (alpha, scale, done) = HudBarRules.LevelUpCard(Time.unscaledTime - start);
            if (group) group!.alpha = alpha;
            if (card) card!.localScale = new Vector3(scale, scale, scale);
            if (done)
            {
                popupRoutine = null;
                earnedPoints = 0;
                yield break;
            }
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this card, so a replaced one cannot wipe out
        // its successor.
        if (instance == this) instance = null;
    }
}
