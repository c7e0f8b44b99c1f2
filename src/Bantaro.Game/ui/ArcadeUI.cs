using Bantaro.Game.Core;
using Bantaro.Game.Items;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>The arcade level's gallery of found items: one slot per item, each opening the item's details.</summary>
public class ArcadeUI : Behaviour
{
    [ClearOnReset] public static ArcadeUI? arcadeUIinstance;

    public List<Image> img = new();
    public UIDescription? description;
    public int language;

    protected override void Awake() => arcadeUIinstance = this;

    protected override void OnEnable()
    {
        foundItems();
        language = GameLanguage.English ? 0 : 1;
    }

    protected override void OnDisable() => disable();

    public void foundItems()
    {
        var arcade = Arcadesystem.arcadesysteminstance;
        if (!arcade) return;
        foreach (var i in img) if (i) Show(i);
        // A found item's object is gone (picked up, or taken out as already owned); its definition is what is shown.
        foreach (var item in arcade!.FoundItems)
        {
            if (item is null) continue;
            var slot = img.FirstOrDefault(i => i && !i.sprite);
            if (!slot) continue;
            slot!.sprite = Picture(item.item);
            Show(slot);
            if (slot.GetComponent<Button>() is { } button)
            {
                button.onClick.RemoveAllListeners();
                var chosen = item;
                button.onClick.AddListener(() => OnItemClick(chosen));
            }
        }
    }

    private static Sprite? Picture(ItemBase? definition)
        => definition is null || string.IsNullOrEmpty(definition.SpritePath) ? null : Resources.Load<Sprite>("Sprite/" + definition.SpritePath);

    public void OnItemClick(QuestItem item)
    {
        if (!description || item is null) return;
        description!.ResetDescription();
        var definition = item.item;
        description.gameObject.SetActive(true);
        description.ShowDescription(Picture(definition), Items.ItemUi.Name(definition), language != 0 ? definition?.DescriptionTL : definition?.DescriptionEN, definition?.rarity ?? 0);
    }

    public void disable()
    {
        foreach (var i in img) if (i) { i.sprite = null; Show(i); }
    }

    public void setimg(Sprite? sprite)
    {
        var free = img.FirstOrDefault(i => i && !i.sprite);
        if (free) { free!.sprite = sprite; Show(free); }
    }

    /// <summary>A slot draws (and takes taps) only while it holds a picture: an empty one would be a plain white square.</summary>
    private static void Show(Image slot) => slot.enabled = slot.sprite is not null;

    public void back() => gameObject.SetActive(false);
}
