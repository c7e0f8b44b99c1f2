/*
 * Fills a shop container with copies of a template object. Start first merges the three typed
 * lists into allItem, then creates one entry for each definition that is on sale, so the merge has
 * to come first.
 */
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>An older shop list: one entry (name, picture, price) per definition marked for the shop. Display only.</summary>
public class UImanager : Behaviour
{
    /// <summary>
    /// The template that is copied for each entry; without it nothing is created.
    /// </summary>
    public GameObject? items;
    public Transform? Shopcontainer;
    public List<Core.Items> Itemsdata = new();
    public List<Artifacts> ArtifactsData = new();
    public List<Weapons> Weaponsdata = new();
    public List<ItemBase> allItem = new();

    protected override void Start()
    {
        Mergelist();
        CreateItems();
    }

    /// <summary>
    /// Appends without clearing, so a second call would list the same definitions twice.
    /// </summary>
    public void Mergelist()
    {
        allItem.AddRange(Itemsdata);
        allItem.AddRange(ArtifactsData);
        allItem.AddRange(Weaponsdata);
    }

    public void CreateItems()
    {
        if (!items) return;
        foreach (var definition in allItem)
        {
            if (definition is null || !definition.onshop) continue;
            var entry = Instantiate(items!, Shopcontainer, false);
            if (entry.GetComponentInChildren<Text>(true) is { } name) name.text = Items.ItemUi.Name(definition);
            // Children are found by exact name, so the template needs "Image" and "Button/Price";
            // a missing one just leaves that detail unset.
            if (entry.transform.Find("Image")?.GetComponent<Image>() is { } picture)
            {
                picture.overrideSprite = null; // a copy would otherwise keep showing the template's picture
                picture.sprite = definition.sprite;
            }
            if (entry.transform.Find("Button/Price")?.GetComponent<Text>() is { } price)
                price.text = definition.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
