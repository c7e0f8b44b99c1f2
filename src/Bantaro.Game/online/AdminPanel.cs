/*
 * Shows the loaded player's stats in text fields, writes edited values back to the save record,
 * and can mark stages completed or set off the running stage's portal. Open fills the fields from
 * the record, and Apply parses them back, copies a few values onto the live player and saves. Open
 * and the actions that edit or skip start with RequireCheatAccess; its true result also means that
 * SaveGame.Instance and its playerData exist, which the code after it relies on. One panel at a
 * time is registered in Instance, and results appear in the title text.
 */
using System.Globalization;
using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Content;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Online;

/// <summary>
/// The admin panel: edits the signed-in player's record in the running game. Every action, and every frame
/// while the panel shows, asks the gateway again whether the signed-in account holds the right and whether the
/// loaded record is that account's; nothing the client could set on its own opens a way past that check.
/// </summary>
public partial class AdminPanel : Behaviour
{
    /// <summary>
    /// Awake registers the first panel here, and OnDestroy clears it only for that same panel, so
    /// destroying a duplicate leaves the reference standing.
    /// </summary>
    [ClearOnReset] public static AdminPanel? Instance { get; private set; }

    public bool showAdminButton;
    public GameObject? panel;
    public GameObject? fullContent;
    public InputField? levelInput;
    public InputField? expInput;
    public InputField? maxExpInput;
    public InputField? goldInput;
    public InputField? upgradePointsInput;
    public InputField? healthInput;
    public InputField? defenseInput;
    public InputField? attackInput;
    public InputField? attackSpeedInput;
    public InputField? critRateInput;
    public InputField? critDamageInput;
    public InputField? shieldInput;
    public InputField? speedInput;
    public InputField? regenInput;
    public InputField? strInput;
    public InputField? consInput;
    public InputField? dexInput;
    public InputField? arcToUnlockInput;
    public Text? titleText;

    public const string TitleDefault = "CHEAT MENU";
    /// <summary>
    /// CompleteLevel writes this as a level's highest completed difficulty, which the status
    /// messages report as all difficulties done.
    /// </summary>
    public const int HardDifficulty = 2;
    public static readonly Color TitleColor = new(1f, 0.78f, 0.18f, 1f);
    public static readonly Color SuccessColor = new(0.35f, 1f, 0.55f, 1f);
    public static readonly Color FailureColor = new(1f, 0.55f, 0.28f, 1f);

    /// <summary>The fallback of the admin button's remote switch.</summary>
    public static bool ShowAdminButton => Instance && Instance!.showAdminButton;

    /// <summary>
    /// False when no panel is assigned. It reads the panel's own active flag, so a hidden parent
    /// does not make it false.
    /// </summary>
    public bool IsOpen => panel && panel!.activeSelf;

    protected override void Awake()
    {
        // A duplicate leaves before it registers or subscribes, so only the first panel reacts to
        // scene loads.
        if (Instance && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        // Only a root object can be marked to outlive a scene load; under a parent, the panel
        // lasts as long as that parent does.
        if (transform.root == transform) DontDestroyOnLoad(gameObject);
        // A static event keeps its subscriber referenced, so OnDestroy has to remove this handler.
        SceneManager.sceneLoaded += OnSceneLoaded;
        Restyle();
    }

    protected override void OnDestroy()
    {
        // A duplicate never subscribed and does not own Instance, so it has nothing to undo.
        if (!ReferenceEquals(Instance, this)) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        Instance = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => RefreshGameplayButtons();

    protected override void Update()
    {
        // Run each frame for its side effect: losing the right or switching account while the
        // panel is up hides it on the next update.
        if (IsOpen) RequireCheatAccess();
    }

    /// <summary>
    /// Allowed only while the gateway says the signed-in account may use the admin tools and the loaded record
    /// belongs to that same account. A refusal hides the panel.
    /// </summary>
    public bool RequireCheatAccess()
    {
        var gateway = FirebaseManager.Instance;
        var save = SaveGame.Instance;
        // The tests run left to right and stop at the first failure, so each object is known to
        // exist before it is read. The empty-uid test must stay ahead of the comparison: with
        // nobody signed in and a record without an id, two nulls would compare as equal.
        bool allowed = gateway && gateway!.CanUseCheatButton
            && save && save!.playerData
            && !string.IsNullOrEmpty(gateway.CurrentUid)
            && string.Equals(save.playerData!._id, gateway.CurrentUid, StringComparison.Ordinal);
        // A refusal gives no message, so callers simply return. It can hide the panel but does not
        // show it again when access comes back.
        if (!allowed && panel) panel!.SetActive(false);
        return allowed;
    }

    public void Open()
    {
        // This must come first, because Fill at the end dereferences the save and its record
        // without testing them.
        if (!RequireCheatAccess()) return;
        // Clears the last action's status, and has to precede the log-in message below or it would
        // erase it.
        ResetTitle();
        RefreshGameplayButtons();
        if (SignInPanelShowing())
        {
            // While the sign-in form is up, the panel opens with its controls hidden and only the
            // message to read; the fields are not filled.
            if (fullContent) fullContent!.SetActive(false);
            if (panel) panel!.SetActive(true);
            ShowStatus("Log in before using cheat controls.", false);
            return;
        }
        if (fullContent) fullContent!.SetActive(true);
        if (panel) panel!.SetActive(true);
        // Every full opening reloads the fields, so text typed earlier but not applied is
        // replaced.
        Fill(SaveGame.Instance!.playerData!);
    }

    public void Close()
    {
        if (panel) panel!.SetActive(false);
    }

    public void ToggleOpen()
    {
        if (IsOpen) Close();
        else Open();
    }

    private void Fill(Playerdata p)
    {
        // These are the character's own stats without the equipped pendant's bonus, which Apply
        // adds only to the live player.
        var c = p.CharacterInfo;
        Set(levelInput, p.Level); Set(expInput, p.Exp); Set(maxExpInput, p.MaxExp); Set(goldInput, p.Gold);
        Set(upgradePointsInput, p.upgradepoints);
        Set(healthInput, c.Health); Set(defenseInput, c.defense); Set(attackInput, c.Attack);
        // Written in the current culture because Apply parses in the same one: where the decimal
        // mark is a comma, 1.5 shows as "1,5" and reads back as 1.5.
        SetText(attackSpeedInput, c.AttackSpeed.ToString(CultureInfo.CurrentCulture));
        SetText(critRateInput, c.CritRate.ToString(CultureInfo.CurrentCulture));
        SetText(critDamageInput, c.CritDamage.ToString(CultureInfo.CurrentCulture));
        Set(shieldInput, c.Shield); Set(speedInput, c.Speed); Set(regenInput, c.regen);
        Set(strInput, c.Str); Set(consInput, c.Cons); Set(dexInput, c.Dex);
    }

    private static void Set(InputField? field, int value) => SetText(field, value.ToString(CultureInfo.CurrentCulture));

    private static void SetText(InputField? field, string value)
    {
        if (field) field!.text = value;
    }

    /// <summary>
    /// An unassigned field yields text that fails to parse, so the matching stat keeps its value in
    /// Apply.
    /// </summary>
    private static string TextOf(InputField? field) => field ? field!.text : "";

    public void Apply()
    {
        if (!RequireCheatAccess()) return;
        var save = SaveGame.Instance!;
        var p = save.playerData;
        if (!p) { ShowStatus("No player data is loaded.", false); return; }
        var c = p!.CharacterInfo;
        // Each field is judged alone, so one bad entry does not stop the others. With Level "12"
        // and Gold "99999999999", the level becomes 12 while the gold, too large for an int, stays
        // as it was.
        p.Level = ParseIntOrKeep(TextOf(levelInput), p.Level);
        p.Exp = ParseIntOrKeep(TextOf(expInput), p.Exp);
        p.MaxExp = ParseIntOrKeep(TextOf(maxExpInput), p.MaxExp);
        p.Gold = ParseIntOrKeep(TextOf(goldInput), p.Gold);
        p.upgradepoints = ParseIntOrKeep(TextOf(upgradePointsInput), p.upgradepoints);
        c.Health = ParseIntOrKeep(TextOf(healthInput), c.Health);
        c.defense = ParseIntOrKeep(TextOf(defenseInput), c.defense);
        c.Attack = ParseIntOrKeep(TextOf(attackInput), c.Attack);
        c.AttackSpeed = ParseFloatOrKeep(TextOf(attackSpeedInput), c.AttackSpeed);
        c.CritRate = ParseDoubleOrKeep(TextOf(critRateInput), c.CritRate);
        c.CritDamage = ParseDoubleOrKeep(TextOf(critDamageInput), c.CritDamage);
        c.Shield = ParseIntOrKeep(TextOf(shieldInput), c.Shield);
        c.Speed = ParseIntOrKeep(TextOf(speedInput), c.Speed);
        c.regen = ParseIntOrKeep(TextOf(regenInput), c.regen);
        c.Str = ParseIntOrKeep(TextOf(strInput), c.Str);
        c.Cons = ParseIntOrKeep(TextOf(consInput), c.Cons);
        c.Dex = ParseIntOrKeep(TextOf(dexInput), c.Dex);

        var player = playerstate.instance;
        // The live player holds its own copies of these values, so they are updated beside the
        // record. With no player present, only the record changes.
        if (player)
        {
            player!.exp = p.Exp;
            player.maxexp = p.MaxExp;
            var pendant = c.PendantEquiped;
            // The record keeps the base value and the live player the total: base health 500 with
            // a pendant worth 50 gives 550, and without a pendant 500.
            player.maxhealth = c.Health + (pendant?.health ?? 0);
            player.defense = c.defense + (pendant?.defense ?? 0);
            // Comes after the new maximum is set, so applying also refills health to that maximum.
            player.currenthealth = player.maxhealth;
        }
        // Saves once, after all the edits. The fields are not refilled, so rejected text stays
        // visible until the next Open.
        save.SaveData(p);
        SceneLinks.RefreshCharacterPanel();
        ShowStatus("Values saved.", true);
    }

    public void CompleteLevel1ForArc() => SetStageCompletion(1);
    public void CompleteLevel2ForArc() => SetStageCompletion(2);
    public void CompleteLevel3ForArc() => SetStageCompletion(3);

    /// <summary>
    /// Expects a level from 1 to 3, the only cases CompleteLevel handles. The arc comes from the
    /// text field and must be a whole number.
    /// </summary>
    public void SetStageCompletion(int level)
    {
        if (!RequireCheatAccess()) return;
        var save = SaveGame.Instance!;
        var p = save.playerData;
        if (!p || !int.TryParse(TextOf(arcToUnlockInput), NumberStyles.Integer, CultureInfo.CurrentCulture, out int arc))
        {
            ShowStatus("Enter a valid arc number first.", false);
            return;
        }
        // The list may hold null entries, which are skipped. The first entry with the arc number
        // is edited, and an arc missing from the save is reported, not created.
        var entry = p!.StageCompleted.FirstOrDefault(s => s is not null && s.Arcnumber == arc);
        if (entry is null)
        {
            ShowStatus(string.Format(CultureInfo.InvariantCulture, "Arc {0} does not exist in this save.", arc), false);
            return;
        }
        CompleteLevel(entry, level);
        save.SaveData(p);
        ShowStatus(string.Format(CultureInfo.InvariantCulture, "Arc {0}, Level {1} completed on all difficulties.", arc, level), true);
    }

    /// <summary>
    /// Sets the flag and the difficulty together so the two agree. Other levels of the arc stay
    /// untouched: completing level 3 does not complete 1 and 2. Saving is left to the caller.
    /// </summary>
    private static void CompleteLevel(Playerdata.CompletedStage entry, int level)
    {
        switch (level)
        {
            case 1: entry.level1 = true; entry.level1HighestDifficultyCompleted = HardDifficulty; break;
            case 2: entry.level2 = true; entry.level2HighestDifficultyCompleted = HardDifficulty; break;
            case 3: entry.level3 = true; entry.level3HighestDifficultyCompleted = HardDifficulty; break;
        }
    }

    public void UnlockAllStages()
    {
        if (!RequireCheatAccess()) return;
        var save = SaveGame.Instance!;
        var p = save.playerData;
        if (!p) { ShowStatus("No player data is loaded.", false); return; }
        // Covers just the arcs already listed in the save, adding none, and saves once after the
        // loop.
        foreach (var entry in p!.StageCompleted)
        {
            if (entry is null) continue;
            for (int level = 1; level <= 3; level++) CompleteLevel(entry, level);
        }
        save.SaveData(p);
        ShowStatus("All arcs, levels, and difficulties unlocked.", true);
    }

    /// <summary>
    /// Moves on from the running stage. The portal only continues from a level completed there, so a level not
    /// yet completed counts as completed at this portal first: skipping a stage is completing it.
    /// </summary>
    public void SkipToNextStage()
    {
        if (!RequireCheatAccess()) return;
        // The argument includes inactive objects, so a portal that is in the scene but switched
        // off is found too.
        var portal = FindObjectOfType<Portal>(true);
        if (!portal)
        {
            ShowStatus("Skip works inside a gameplay stage.", false);
            return;
        }
        ShowStatus("Current stage skipped.", true);
        // Set before the call so that ActivatePortal runs with the flag already true. This method
        // neither edits nor saves the record itself.
        portal!.Interacted = true;
        portal.ActivatePortal();
    }

    /// <summary>
    /// Allows surrounding spaces and a leading sign but no group separators or decimals: " 12 "
    /// gives 12, while "1,200", "12.5", blank text and numbers outside the int range keep the
    /// current value.
    /// </summary>
    public static int ParseIntOrKeep(string? text, int current) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int v) ? v : current;

    // The platform parse also accepts "NaN", "Infinity" and values past the range (as infinity); none of them is
    // a stat a record can carry, so they keep the value like any other text that is not a number.
    public static float ParseFloatOrKeep(string? text, float current) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float v) && float.IsFinite(v) ? v : current;

    /// <summary>
    /// Accepts group separators, unlike the int version, and does not check their position: where
    /// the comma groups digits, "1,5" reads as 15.
    /// </summary>
    public static double ParseDoubleOrKeep(string? text, double current) =>
        double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out double v) && double.IsFinite(v) ? v : current;

    /// <summary>
    /// Borrows the title as a status line, which stays until the next ShowStatus or ResetTitle.
    /// Auto sizing between 20 and 38 lets longer messages shrink to fit.
    /// </summary>
    public void ShowStatus(string message, bool success)
    {
        if (!titleText) return;
        titleText!.text = (success ? "SUCCESS: " : "CHECK: ") + message;
        titleText.color = success ? SuccessColor : FailureColor;
        titleText.enableAutoSizing = true;
        titleText.fontSizeMin = 20;
        titleText.fontSizeMax = 38;
    }

    public void ResetTitle()
    {
        if (!titleText) return;
        titleText!.text = TitleDefault;
        titleText.color = TitleColor;
        // Undoes the auto sizing from ShowStatus; left on, it would choose a size within its own
        // limits instead of the fixed 42.
        titleText.enableAutoSizing = false;
        titleText.fontSize = 42;
    }

    private static bool SignInPanelShowing() => SceneLinks.SignInPanelShowing();
}
