/*
 * Shows the live player record in the profile panel and switches between the panel's two pages.
 * Each enable copies the values once, so later changes to the record are not followed until the
 * next enable. The same step hooks the toggles, whose events then choose the page, while opening
 * and closing swap the panel with two other menu objects.
 */
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Core;

/// <summary>
/// The main menu's profile panel: name, level, experience bar and picture from the live record, and the two
/// page toggles between character information and the inventory. It only reads the record.
/// </summary>
public class Playerdatahandler : Behaviour
{
    public GameObject? playerdataUI;
    public GameObject? Arcselect;
    public GameObject? Otherdata;
    public Text? Playername;
    public Text? Playerlevel;
    public GameObject? charinfo;
    public GameObject? inventory;
    public Playerdata? playerdata;
    public Slider? slider;
    public float _maxexp, _exp;
    public SaveGame? saveGame;
    public List<Toggle> togglelist = new();
    public Image? CharacterImg;
    public List<Sprite> charactersprites = new();

    /// <summary>
    /// Holds the exact delegates that were added: each enable builds new lambdas, and
    /// RemoveListener needs the old instance to find its match.
    /// </summary>
    private readonly List<(Toggle toggle, Action<bool> handler)> hooked = new();

    protected override void OnEnable()
    {
        var save = saveGame ? saveGame : SaveGame.Instance;
        playerdata = save ? save!.playerData : null;
        if (playerdata)
        {
            var p = playerdata!;
            int index = p.CharacterInfo.Character == CharacterInfo.CharacterType.Boy ? 0 : 1;
            // Boy takes sprite 0, any other character sprite 1; if the list is too short, the
            // picture stays as it was.
            if (CharacterImg && index < charactersprites.Count) CharacterImg!.sprite = charactersprites[index];
            if (Playername) Playername!.text = p.name ?? "";
            if (Playerlevel) Playerlevel!.text = GameLanguage.LevelBadge(p.Level);
            _maxexp = p.MaxExp;
            _exp = p.Exp;
            // Both operands are floats, so 50 of 200 gives 0.25; a maximum of zero shows an empty
            // bar instead of dividing.
            if (slider) slider!.value = _maxexp > 0 ? _exp / _maxexp : 0;
        }
        // One listener per toggle however often the panel is enabled.
        foreach (var (t, h) in hooked) if (t) t.onValueChanged.RemoveListener(h);
        hooked.Clear();
        foreach (var t in togglelist)
        {
            if (!t) continue;
            string name = t.gameObject.name;
            Action<bool> handler = on => OnToggle(name, on);
            t.onValueChanged.AddListener(handler);
            hooked.Add((t, handler));
        }
    }

    private void OnToggle(string name, bool on)
    {
        // Only the toggle turned on picks the page. Its object name must match exactly; other
        // names change nothing.
        if (!on) return;
        if (name == "Charinfo toggle") { SetActive(charinfo, true); SetActive(inventory, false); }
        else if (name == "Inventory toggle") { SetActive(inventory, true); SetActive(charinfo, false); }
    }

    public void OpenPlayerdata()
    {
        SetActive(playerdataUI, true);
        SetActive(Arcselect, false);
        SetActive(Otherdata, false);
    }

    public void ClosePlayerdata()
    {
        SetActive(playerdataUI, false);
        SetActive(Arcselect, true);
        SetActive(Otherdata, true);
    }

    private static void SetActive(GameObject? go, bool on) { if (go) go!.SetActive(on); }
}
