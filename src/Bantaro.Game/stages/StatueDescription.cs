/*
 * Fills the panel each time it is enabled and empties it when disabled, so no earlier statue's
 * text or picture lingers. Configure only stores the statue, so it has to run before the panel is
 * enabled; CloseDescription disables the object, which triggers the clearing.
 */
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>A statue's information panel: the figure's name, picture and story in the player's language.</summary>
public class StatueDescription : Behaviour
{
    public ItemBase? Statue;
    public Text? descriptionText;
    public Text? Heroname;
    public Image? img;

    public void Configure(ItemBase? statueData) => Statue = statueData;

    protected override void OnEnable()
    {
        Sprite? sprite = null;
        if (Statue && !string.IsNullOrEmpty(Statue!.SpritePath))
        {
            var loaded = Resources.Load<Sprite>("Sprite/" + Statue.SpritePath);
            sprite = loaded ? loaded : null;
        }
        // Without a statue, or with a null description, the text becomes empty rather than keeping
        // its old value.
        if (descriptionText) descriptionText!.text = Statue ? (GameLanguage.English ? Statue!.DescriptionEN : Statue!.DescriptionTL) ?? "" : "";
        if (Heroname) Heroname!.text = Statue ? Statue!.Itemname ?? "" : "";
        if (img) img!.sprite = sprite;
    }

    protected override void OnDisable()
    {
        if (descriptionText) descriptionText!.text = "";
        if (Heroname) Heroname!.text = "";
        if (img) img!.sprite = null;
    }

    public void CloseDescription() => gameObject.SetActive(false);
}
