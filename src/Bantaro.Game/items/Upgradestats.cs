/*
 * Lets the player spend attribute points in a draft that reaches the record only through accept.
 * OnEnable builds the dialog once, then copies the record's attributes and free points into the
 * draft fields. The plus and minus handlers move single points between an attribute and the pool
 * and call UpdateStats, which recomputes the previewed totals and refreshes the buttons. accept
 * writes draft and totals to the record, saves it and makes the new values the starting point;
 * back just closes, and the draft is replaced at the next opening.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>
/// Spends attribute points on Strength, Vitality and Constitution with a preview; only a confirmation changes
/// and saves the record. The whole look is built in code the first time the dialog is shown.
/// </summary>
public class Upgradestats : Behaviour
{
    public static readonly Color UpgradeInk = new(0.94f, 0.95f, 0.98f, 1f);
    public static readonly Color UpgradeMuted = new(0.65f, 0.71f, 0.82f, 1f);
    public static readonly Color UpgradeGold = new(0.91f, 0.73f, 0.37f, 1f);
    private const string Minus = "\u2212";

    public CharacterPanel? characterPanel;
    public Playerdata? data;
    public GameObject? ToggleUI, buttonback;
    /// <summary>
    /// The draft. Between loading and accepting, the three attributes plus upgradepts keep a
    /// constant sum, as each handler moves one point from one side to the other.
    /// </summary>
    public int strpts, dexpts, conspts, upgradepts;
    /// <summary>
    /// Attribute values at the last load or accept: the floor for the minus buttons and the base
    /// from which UpdateStats counts added points.
    /// </summary>
    public int initialStr, initialDex, initialCons;
    /// <summary>
    /// Previewed results, filled by UpdateStats and copied into the record by accept, so they must
    /// be current when accept runs.
    /// </summary>
    public int totalAttack, totalhealth, totalDef;
    public double totalRate, totalCdamage;
    public Text? Str, Dex, Cons;
    public Text? Attack, defense, maxhp, C_rate, C_damage;
    public Text? upgradepoints, allocationHint;
    public Button? button;
    /// <summary>
    /// Indexed 0 Str, 1 Dex, 2 Cons; UpgradeRow fills both arrays, and RefreshUpgradeControls
    /// relies on the same order.
    /// </summary>
    public Button[] increaseButtons = new Button[3];
    public Button[] decreaseButtons = new Button[3];
    public bool upgradeLayoutBuilt;

    protected override void OnEnable()
    {
        // Comes first because the label and button fields that UpdateStats writes to are created
        // here.
        BuildUpgradeLayout();
        // Prefers the character panel's record, so that the dialog and the panel behind it work on
        // the same one; the save game's record is the fallback.
        data = characterPanel ? characterPanel!.data : SaveGame.Instance ? SaveGame.Instance!.playerData : null;
        if (!data) return;
        var c = data!.CharacterInfo;
        // Reloading on each opening discards a draft that was left unconfirmed.
        strpts = initialStr = c.Str;
        dexpts = initialDex = c.Dex;
        conspts = initialCons = c.Cons;
        upgradepts = data.upgradepoints;
        UpdateStats();
    }

    public void addstr() { if (upgradepts > 0) { strpts++; upgradepts--; UpdateStats(); } }
    public void addDex() { if (upgradepts > 0) { dexpts++; upgradepts--; UpdateStats(); } }
    public void addCons() { if (upgradepts > 0) { conspts++; upgradepts--; UpdateStats(); } }
    /// <summary>
    /// Stops at the initial value, so points confirmed earlier cannot be taken back; only those
    /// added in this draft return to the pool.
    /// </summary>
    public void minstr() { if (strpts > initialStr) { strpts--; upgradepts++; UpdateStats(); } }
    public void minDex() { if (dexpts > initialDex) { dexpts--; upgradepts++; UpdateStats(); } }
    public void minCons() { if (conspts > initialCons) { conspts--; upgradepts++; UpdateStats(); } }

    /// <summary>
    /// True once at least one point of the draft is spent. It is false without a record, which lets
    /// accept use data after this single test.
    /// </summary>
    private bool Allocated => data && upgradepts < data!.upgradepoints;

    public void UpdateStats()
    {
        if (!data) return;
        var c = data!.CharacterInfo;
        // Totals are recomputed from the record plus the points added, not adjusted step by step.
        // With an attack of 50 and Str raised from 5 to 8 this gives 50 + 3 * 10 = 80.
        totalAttack = c.Attack + (strpts - initialStr) * 10;
        // Dex is the attribute shown as Vitality: each point feeds both health and defense.
        totalhealth = c.Health + (dexpts - initialDex) * 10;
        totalDef = c.defense + (dexpts - initialDex) * 10;
        // Rates are fractions, so 0.05 is 5 %. Two points of Cons add 0.10 to the rate and 0.01 to
        // the critical damage.
        totalRate = c.CritRate + (conspts - initialCons) * 0.05;
        totalCdamage = c.CritDamage + (conspts - initialCons) * 0.005;
        UiBuild.SetText(C_rate, ItemUi.Percent(totalRate));
        UiBuild.SetText(C_damage, ItemUi.Percent(totalCdamage));
        UiBuild.SetText(defense, totalDef.ToString());
        UiBuild.SetText(maxhp, totalhealth.ToString());
        UiBuild.SetText(Attack, totalAttack.ToString());
        UiBuild.SetText(Str, strpts.ToString());
        UiBuild.SetText(Dex, dexpts.ToString());
        UiBuild.SetText(Cons, conspts.ToString());
        UiBuild.SetText(upgradepoints, upgradepts.ToString());
        RefreshUpgradeControls();
    }

    public void RefreshUpgradeControls()
    {
        // Before the layout exists the button arrays hold nothing to refresh.
        if (!upgradeLayoutBuilt) return;
        foreach (var b in increaseButtons) if (b) b.interactable = upgradepts > 0;
        // Both arrays follow the button order, so each minus button is enabled only while its
        // attribute is above its own floor.
        int[] values = { strpts, dexpts, conspts }, floors = { initialStr, initialDex, initialCons };
        for (int i = 0; i < 3; i++) if (decreaseButtons[i]) decreaseButtons[i].interactable = values[i] > floors[i];
        bool allocated = Allocated;
        if (button) button!.interactable = allocated;
        // The hint has three cases: points spent in the draft, points free but none spent, and
        // none free.
        UiBuild.SetText(allocationHint, allocated ? "Changes are saved when you confirm."
            : upgradepts > 0 ? "Choose an attribute using +." : "Level up to earn more attribute points.");
    }

    public void UpdateUI()
    {
        if (!data) return;
        // Shows the record's own combat values rather than the previewed totals, while the
        // attributes and free points still come from the draft. The buttons are not refreshed.
        var c = data!.CharacterInfo;
        UiBuild.SetText(C_rate, ItemUi.Percent(c.CritRate));
        UiBuild.SetText(C_damage, ItemUi.Percent(c.CritDamage));
        UiBuild.SetText(defense, c.defense.ToString());
        UiBuild.SetText(maxhp, c.Health.ToString());
        UiBuild.SetText(Attack, c.Attack.ToString());
        UiBuild.SetText(Str, strpts.ToString());
        UiBuild.SetText(Dex, dexpts.ToString());
        UiBuild.SetText(Cons, conspts.ToString());
        UiBuild.SetText(upgradepoints, upgradepts.ToString());
    }

    public void accept()
    {
        // Nothing is written or saved unless a point was spent.
        if (!Allocated) return;
        var c = data!.CharacterInfo;
        c.Str = strpts;
        c.Dex = dexpts;
        c.Cons = conspts;
        c.Attack = totalAttack;
        c.Health = totalhealth;
        c.defense = totalDef;
        c.CritRate = totalRate;
        c.CritDamage = totalCdamage;
        data.upgradepoints = upgradepts;
        if (SaveGame.Instance) SaveGame.Instance!.SaveData(data);
        Log.Info("Stats accepted and saved.");
        // The panel rereads its texts after the record has changed; called earlier it would still
        // show the old values.
        if (characterPanel) characterPanel!.changetext();
        // The record now contains the added points, so the base must move up with it. Otherwise
        // UpdateStats would count them twice: with attack already 80 and Str 8, a base of 5 would
        // give 110.
        initialStr = strpts;
        initialDex = dexpts;
        initialCons = conspts;
        UpdateStats();
    }

    public void back()
    {
        // Leaves the record alone and brings back the objects that were hidden while the dialog
        // was open.
        gameObject.SetActive(false);
        if (ToggleUI) ToggleUI!.SetActive(true);
        if (buttonback) buttonback!.SetActive(true);
    }

    // ---- look ----

    public void BuildUpgradeLayout()
    {
        if (upgradeLayoutBuilt) return;
        upgradeLayoutBuilt = true;
        // Hides the children already there. It must run before the new widgets are created,
        // because it would hide those as well.
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
        if (transform is RectTransform self)
        {
            self.anchorMin = Vector2.Zero;
            self.anchorMax = Vector2.One;
            self.offsetMin = self.offsetMax = Vector2.Zero;
            self.localScale = Vector3.One;
        }
        var shade = GetComponent<Image>() ?? gameObject.AddComponent<Image>();
        shade.sprite = null;
        shade.color = new Color(0.02f, 0.03f, 0.07f, 0.92f);
        // The full-size shade catches clicks, so that they do not reach the screen behind the
        // dialog.
        shade.raycastTarget = true;

        var card = UpgradeRect("Stat upgrade dialog", gameObject, 0.04f, 0.05f, 0.96f, 0.95f);
        UiBuild.Image(card, new Color(0.065f, 0.09f, 0.16f, 1f));
        UiBuild.Image(UpgradeRect("Gold accent", card.gameObject, 0, 0.988f, 1, 1), UpgradeGold);
        UpgradeLabel(card.gameObject, "UPGRADE ATTRIBUTES", 0.035f, 0.85f, 0.76f, 0.955f, 30, UpgradeInk);
        UpgradeLabel(card.gameObject, "Allocate points to strengthen your character.", 0.035f, 0.78f, 0.85f, 0.855f, 17, UpgradeMuted);
        UpgradeButton(card.gameObject, "X", 0.9f, 0.84f, 0.975f, 0.96f, back);

        var rows = UpgradeRect("Attributes", card.gameObject, 0.025f, 0.215f, 0.57f, 0.76f);
        // The returned text is the row's value label, which UpdateStats rewrites; the minus
        // handler is passed before the plus handler.
        Str = UpgradeRow(rows.gameObject, 0, "Strength", "+10 attack per point", minstr, addstr);
        Dex = UpgradeRow(rows.gameObject, 1, "Vitality", "+10 health and defense per point", minDex, addDex);
        Cons = UpgradeRow(rows.gameObject, 2, "Constitution", "+5% crit rate / +0.5% crit damage", minCons, addCons);

        var preview = UpgradeRect("Stat preview", card.gameObject, 0.6f, 0.215f, 0.975f, 0.76f);
        UiBuild.Image(preview, new Color(0.1f, 0.135f, 0.215f, 1f));
        UpgradeLabel(preview.gameObject, "STAT PREVIEW", 0.06f, 0.81f, 0.94f, 0.97f, 18, UpgradeGold);
        Attack = UpgradePreview(preview.gameObject, 0, "Attack");
        defense = UpgradePreview(preview.gameObject, 1, "Defense");
        maxhp = UpgradePreview(preview.gameObject, 2, "Max health");
        C_rate = UpgradePreview(preview.gameObject, 3, "Crit rate");
        C_damage = UpgradePreview(preview.gameObject, 4, "Crit damage");

        UpgradeLabel(card.gameObject, "POINTS LEFT", 0.035f, 0.1f, 0.22f, 0.18f, 16, UpgradeMuted);
        upgradepoints = UpgradeLabel(card.gameObject, "0", 0.23f, 0.08f, 0.32f, 0.195f, 30, UpgradeGold);
        allocationHint = UpgradeLabel(card.gameObject, "", 0.035f, 0.025f, 0.6f, 0.09f, 14, UpgradeMuted);
        button = UpgradeButton(card.gameObject, "Confirm upgrades", 0.64f, 0.055f, 0.975f, 0.175f, accept);
        // Replaces three of the colours set by UpgradeButton; the pressed and disabled ones stay,
        // so a disabled confirm button looks like the others.
        var c = button.colors;
        c.normalColor = c.selectedColor = UpgradeGold;
        c.highlightedColor = new Color(1f, 0.86f, 0.55f, 1f);
        button.colors = c;
        // The light label set by UpgradeButton would be hard to read on gold, so it is made dark.
        UiBuild.FirstText(button)!.color = new Color(0.055f, 0.075f, 0.13f, 1f);
    }

    /// <summary>
    /// Coordinates are fractions of the parent, with (x0, y0) as the lower left and (x1, y1) as the
    /// upper right corner.
    /// </summary>
    public RectTransform UpgradeRect(string name, GameObject parent, float x0, float y0, float x1, float y1) =>
        UiBuild.Rect(name, parent.transform, x0, y0, x1, y1);

    /// <summary>
    /// The text also serves as the name of the new object, and that name stays when the text is
    /// changed later.
    /// </summary>
    public Text UpgradeLabel(GameObject parent, string text, float x0, float y0, float x1, float y1, float size, Color color) =>
        UiBuild.LineLabel(UpgradeRect(text, parent, x0, y0, x1, y1), text, size, 9, color, TextAlignment.Left);

    public Button UpgradeButton(GameObject parent, string text, float x0, float y0, float x1, float y1, Action action)
    {
        var rt = UpgradeRect(text, parent, x0, y0, x1, y1);
        // The fill is white so that the state colours below determine what is seen.
        var img = UiBuild.Image(rt, Color.white);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var c = b.colors;
        c.normalColor = new Color(0.22f, 0.29f, 0.42f, 1f);
        c.highlightedColor = new Color(0.32f, 0.42f, 0.58f, 1f);
        c.pressedColor = new Color(0.14f, 0.2f, 0.32f, 1f);
        // Same as the normal colour, so a button does not stay highlighted after it was clicked.
        c.selectedColor = new Color(0.22f, 0.29f, 0.42f, 1f);
        c.disabledColor = new Color(0.12f, 0.15f, 0.22f, 0.45f);
        b.colors = c;
        var label = UpgradeLabel(rt.gameObject, text, 0.05f, 0.05f, 0.95f, 0.95f, 22, UpgradeInk);
        label.alignment = TextAlignment.Center;
        b.onClick.AddListener(action);
        return b;
    }

    public Text UpgradeRow(GameObject parent, int index, string title, string hint, Action minus, Action plus)
    {
        // The float divisor matters, as integer division would put the first three rows at the
        // same height. Row 1 spans 0.362 to 0.667, and each row is 0.305 high in a third of the
        // space, which leaves a gap of about 0.028.
        float top = 1 - index / 3f;
        var row = UpgradeRect(title, parent, 0, top - 0.305f, 1, top);
        UiBuild.Image(row, new Color(0.1f, 0.135f, 0.215f, 1f));
        UpgradeLabel(row.gameObject, title, 0.035f, 0.48f, 0.62f, 0.9f, 23, UpgradeInk);
        UpgradeLabel(row.gameObject, hint, 0.035f, 0.1f, 0.62f, 0.46f, 13, UpgradeMuted);
        decreaseButtons[index] = UpgradeButton(row.gameObject, Minus, 0.64f, 0.16f, 0.745f, 0.84f, minus);
        var value = UpgradeLabel(row.gameObject, "0", 0.75f, 0.16f, 0.855f, 0.84f, 24, UpgradeInk);
        value.alignment = TextAlignment.Center;
        increaseButtons[index] = UpgradeButton(row.gameObject, "+", 0.86f, 0.16f, 0.965f, 0.84f, plus);
        return value;
    }

    public Text UpgradePreview(GameObject parent, int index, string title)
    {
        float top = 0.79f - 0.147f * index, bottom = top - 0.13f;
        UpgradeLabel(parent, title, 0.06f, bottom, 0.67f, top, 18, UpgradeMuted);
        var value = UpgradeLabel(parent, "0", 0.68f, bottom, 0.94f, top, 21, UpgradeInk);
        value.alignment = TextAlignment.Right;
        return value;
    }
}
