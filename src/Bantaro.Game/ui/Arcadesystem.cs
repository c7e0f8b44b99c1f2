using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>
/// Marks the scene as an arcade level. When the level starts, each quest item the player already owns is taken
/// out of the level and counted as done, so a run asks only for the items still missing.
/// </summary>
public class Arcadesystem : Behaviour
{
    [ClearOnReset] public static Arcadesystem? arcadesysteminstance;

    public List<QuestItem> finditem = new();
    public List<QuestItem> FoundItems = new();
    public List<Image> img = new();
    public Items.UIDescription? description;
    public Playerdata? playerdata;

    private static readonly Func<bool> s_probe = () => arcadesysteminstance;

    protected override void Awake()
    {
        arcadesysteminstance = this;
        PlaySession.ArcadeLevel ??= s_probe;
    }

    protected override void Start()
    {
        finditem.Clear();
        foreach (var go in GameObject.FindGameObjectsWithTag("QuestItem"))
            if (go.GetComponent<QuestItem>() is { } q) finditem.Add(q);
        playerdata = SaveGame.Instance ? SaveGame.Instance!.playerData : null;
        var info = playerdata?.CharacterInfo;
        if (info is null) return;
        foreach (var quest in finditem)
        {
            if (!quest || !quest.item || !Owned(info, quest.item!)) continue;
            FoundItems.Add(quest);
            Destroy(quest.gameObject);
            var manager = QuestManager.questManagerinstance;
            if (!manager) continue;
            manager!.questitem -= 1;
            manager.changeprogress();
        }
    }

    /// <summary>Whether the inventory holds the definition: usable items among the usables, papers among the papers.</summary>
    public static bool Owned(CharacterInfo info, ItemBase item)
    {
        if (item is usable) return info.inventoryUsables.Any(u => u is not null && u.ItemID == item.ItemID);
        if (item is Finadables) return info.inventoryFindables.Any(f => f is not null && f.ItemID == item.ItemID);
        return false;
    }

    public void setimg(Sprite? sprite)
    {
        var free = img.FirstOrDefault(i => i && !i.sprite);
        if (free) free!.sprite = sprite;
    }
}
