/*
 * Sets up the stage HUD for the local player's character. Awake claims the shared managerui
 * reference and upgrades the movement stick. Start then finds the character and usable item, from
 * the network roster when there is a network manager and from the save otherwise. It hands them to
 * ShowIcons and afterwards to CreatePassiveSkillIndicator, which builds the hold button and skills
 * card in code. That order matters, because the indicator's place depends on whether ShowIcons
 * left the usable icon visible.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Multiplayer;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Json;
using Bantaro.Platform.Net;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>
/// The in-game HUD of a stage: the first HUD of a scene is the one (a later one removes its whole object). It
/// swaps the stock movement stick for the touch joystick, shows the character's attack icons and usable item,
/// and adds the passive-skill indicator with its skills card.
/// </summary>
public class UI : NetworkBehaviour
{
    [ClearOnReset] public static UI? managerui;
    [ClearOnReset] public static UI? manageruionline;

    public GameObject? statuses;
    /// <summary>The on-screen buttons of skill 1, skill 2, the usable item and the dodge.</summary>
    public GameObject? skill1, skill2, potion, dodge;
    public Image? AA1, AA2;
    public RectTransform? Rewards;
    /// <summary>The stage's game-over panel (the object carrying GameOver), hidden until the player dies.</summary>
    public GameObject? gameoverpanel;
    /// <summary>The cooldown texts over skill 1, skill 2 and the usable item; any may be missing.</summary>
    public Text? skill1CooldownText, skill2CooldownText, Potion;
    /// <summary>The cooldown overlays over skill 1, skill 2, the usable item and the dodge.</summary>
    public GameObject? panel1, panel2, panel3, panel4;
    public GameObject? AAsprite;
    public Image? usable;
    /// <summary>
    /// Optional artwork for the passive indicator; when one is missing, the matching fallback path
    /// below is loaded from resources.
    /// </summary>
    public Sprite? boyPassiveIcon, girlPassiveIcon;
    /// <summary>
    /// Attack icons, where the B pair is used for character 0 and the G pair for every other value.
    /// </summary>
    public Sprite? AA1B, AA2B, AA1G, AA2G;

    public const string ToggleName = "Passive Details Toggle";
    public const string CardName = "Passive Skill Indicator";
    public const string BoyFallbackIcon = "Sprite/armor";
    public const string GirlFallbackIcon = "Sprite/AklatNgKarunungan";

    /// <summary>
    /// The colour and bold tags in these texts need richText on the label that shows them.
    /// </summary>
    public const string GirlSkills = "<color=#FFD166><b>PASSIVE - Arcane Rhythm</b></color>\nEvery third basic attack that hits deals 25% bonus damage.\n\n<color=#FFD166><b>1ST SKILL - Earth Rise</b></color>\nSummon rising rocks to hit enemies ahead.\n\n<color=#FFD166><b>2ND SKILL - Arcane Beam</b></color>\nChannel a growing beam that repeatedly damages enemies it touches.";
    public const string BoySkills = "<color=#FFD166><b>PASSIVE - Warrior's Resolve</b></color>\nTake 10% less damage after defense.\n\n<color=#FFD166><b>1ST SKILL - Slash Wave</b></color>\nSwing your weapon and launch a slash forward.\n\n<color=#FFD166><b>2ND SKILL - Power Strike</b></color>\nPerform a melee strike against enemies within weapon reach.";

    protected override void Awake()
    {
        if (managerui && managerui != this)
        {
            // The whole object goes, not just this component, and returning here keeps the
            // duplicate from taking over managerui or upgrading its stick.
            Destroy(gameObject);
            return;
        }
        managerui = this;
        TouchJoystick.Upgrade(gameObject);
    }

    protected override void Start()
    {
        // Only the HUD registered in Awake may do the setup.
        if (managerui != this) return;
        Log.Info("UI: setting up the HUD.");
        var network = NetworkManager.Singleton;
        bool setIcons = true;
        int character;
        string? spritePath;
        if (network is not null)
        {
            Log.Info("UI: network manager present, reading the roster.");
            var entry = Getnetworkdata(network.LocalClientId);
            character = entry.CharacterInfo.Character;
            spritePath = "";
            // The lookup returns an all-zero record when it finds nothing. For local id 3 without
            // an entry, ClientId is 0, so the icons keep their current state, while the indicator
            // is still built, for character 0.
            if (entry.ClientId != network.LocalClientId)
            {
                Log.Info("Not the owner, skipping UI initialization.");
                setIcons = false;
            }
        }
        else
        {
            var info = SaveGame.Instance ? SaveGame.Instance!.playerData?.CharacterInfo : null;
            // Without a save, player data or character info, the HUD falls back to character 0 and
            // no usable item.
            character = info is null ? 0 : (int)info.Character;
            spritePath = info?.UsableEquipped?.SpritePath;
        }
        if (setIcons) ShowIcons(character, spritePath);
        // Runs even when the icons were skipped, and must follow ShowIcons because it reads the
        // usable icon's active state.
        CreatePassiveSkillIndicator(character != 0);
    }

    private void ShowIcons(int character, string? spritePath)
    {
        bool girl = character != 0;
        if (AA1) AA1!.sprite = girl ? AA1G : AA1B;
        if (AA2) AA2!.sprite = girl ? AA2G : AA2B;
        var sprite = string.IsNullOrEmpty(spritePath) ? null : Resources.Load<Sprite>("Sprite/" + spritePath);
        // An absent path and a sprite that fails to load end the same way, with the usable icon
        // hidden.
        if (!sprite)
        {
            Log.Info("No usable item equipped, hiding usable icon.");
            if (usable) usable!.gameObject.SetActive(false);
        }
        else
        {
            Log.Info("Usable item equipped, showing usable icon.");
            if (usable)
            {
                usable!.gameObject.SetActive(true);
                usable.sprite = sprite;
            }
        }
    }

    /// <summary>The roster entry of a client, or an all-zero record when the roster holds none.</summary>
    public NetworkPlayerData Getnetworkdata(ulong ClientId)
    {
        var roster = ListHandler.Instance;
        if (!roster) return default;
        // The local id is used only in the log line; the match below is against the parameter.
        ulong local = NetworkManager.Singleton?.LocalClientId ?? 0;
        using var e = roster!.playerDataList.GetEnumerator();
        while (e.MoveNext())
        {
            var entry = e.Current;
            Log.Warning("Hi?? UI?? " + FieldJson.Serialize(entry));
            Log.Info("Singleton: " + local + " Parameter: " + ClientId + " On List: " + entry.ClientId);
            if (entry.ClientId != ClientId) continue;
            Log.Info("Found player data for ClientId: " + ClientId + ", Character type: " + entry.CharacterInfo.Character);
            return entry;
        }
        return default;
    }

    public void updateAAImage(Sprite? img) { if (AAsprite && AAsprite!.GetComponent<Image>() is { } i) i.sprite = img; }
    public void updateAAImage() => updateAAImage(null);
    public void Restartgame() => Buttons.RestartCurrentStage();
    public void Gotohome() => Buttons.NavigateHome();

    /// <summary>The passive-skill hold icon and its skills card, once per HUD canvas.</summary>
    public void CreatePassiveSkillIndicator(bool isGirl)
    {
        // Skill 1 is the way to the canvas, so without it or its parent no indicator is built.
        if (!skill1 || skill1!.transform.parent is null) return;
        var canvas = skill1.GetComponentInParent<Canvas>();
        if (!canvas || canvas!.transform.Find(ToggleName) is not null) return;

        // Default place, used when there is no usable-item button: a 112-unit square at the lower
        // right, 24 in from the side and 230 up.
        var toggleRect = UiBuild.Rect(ToggleName, canvas.transform, 1, 0, 1, 0);
        toggleRect.pivot = new Vector2(1, 0);
        toggleRect.anchoredPosition = new Vector2(-24, 230);
        toggleRect.sizeDelta = new Vector2(112, 112);
        var toggle = toggleRect.gameObject.AddComponent<PassiveSkillHold>();

        if (potion && potion!.transform is RectTransform potionRect)
        {
            // The toggle moves under the button's parent before the anchors and position are
            // copied, since those values only mean the same thing under the same parent.
            toggleRect.SetParent(potionRect.parent, false);
            toggleRect.anchorMin = potionRect.anchorMin;
            toggleRect.anchorMax = potionRect.anchorMax;
            toggleRect.pivot = potionRect.pivot;
            toggleRect.anchoredPosition = potionRect.anchoredPosition;
            toggleRect.sizeDelta = potionRect.sizeDelta;
            // With the usable icon active, the button stays and the toggle sits 130 units above
            // it. Otherwise the button is hidden and the toggle takes its slot.
            if (!usable) potion.SetActive(false);
            else if (usable!.gameObject.activeSelf) toggleRect.anchoredPosition += new Vector2(0, 130);
            else potion.SetActive(false);
        }

        // The toggle takes no raycasts itself. The child made next has an almost invisible image
        // to receive the touch, while the artwork is created with raycasts off.
        toggle.raycastTarget = false;
        var surface = UiBuild.Rect("Hold Touch Surface", toggleRect);
        UiBuild.Image(surface, new Color(1, 1, 1, 0.001f));

        var icon = isGirl ? girlPassiveIcon : boyPassiveIcon;
        if (!icon) icon = Resources.Load<Sprite>(isGirl ? GirlFallbackIcon : BoyFallbackIcon);
        // Anchored to the middle 60% of the toggle, so the icon grows or shrinks with whichever
        // size was chosen above.
        var art = UiBuild.Rect("Passive Artwork", toggleRect, 0.2f, 0.2f, 0.8f, 0.8f);
        var artImage = UiBuild.Image(art, Color.white, raycast: false);
        artImage.sprite = icon;
        artImage.preserveAspect = true;
        if (isGirl)
        {
            var glow = art.gameObject.AddComponent<Outline>();
            glow.effectColor = new Color(0.55f, 0.35f, 1f, 0.9f);
            glow.effectDistance = new Vector2(2, 2);
        }

        // The card hangs from the canvas, not the toggle, so its place near the screen's centre
        // does not depend on where the toggle ended up.
        var card = UiBuild.Rect(CardName, canvas.transform, 0.5f, 0.55f, 0.5f, 0.55f);
        card.pivot = new Vector2(0.5f, 0.5f);
        card.sizeDelta = new Vector2(440, 320);
        UiBuild.Image(card, new Color(0.04f, 0.06f, 0.12f, 0.99f), raycast: false);
        var edge = card.gameObject.AddComponent<Outline>();
        edge.effectColor = new Color(1f, 0.72f, 0.18f, 1f);
        edge.effectDistance = new Vector2(2, 2);

        var labelRect = UiBuild.Rect("Label", card);
        // Positive at the lower left and negative at the upper right, the offsets pull the text in
        // from its anchors on all four sides.
        labelRect.offsetMin = new Vector2(16, 12);
        labelRect.offsetMax = new Vector2(-16, -12);
        var label = labelRect.gameObject.AddComponent<Text>();
        var font = Resources.Load<Font>(UiBuild.FontPath);
        if (font) label.font = font;
        label.fontSize = 24;
        // The text keeps size 24 instead of shrinking to fit; the label is handed to the
        // scrollable details below.
        label.enableAutoSizing = false;
        label.color = Color.white;
        label.alignment = TextAlignment.TopLeft;
        label.enableWordWrapping = true;
        label.richText = true;
        label.raycastTarget = false;
        label.text = isGirl ? GirlSkills : BoySkills;

        var details = card.gameObject.AddComponent<ScrollableSkillDetails>();
        details.Build(label);
        toggle.DetailsInteraction = details;
        // The card is hidden only once its contents are built, and it starts hidden; the toggle
        // gets a reference to it so that it can be reached while inactive.
        card.gameObject.SetActive(false);
        toggle.Details = card.gameObject;
    }
}
