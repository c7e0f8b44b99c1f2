using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>
/// The settings card's window row: the window's size as it is now and a full-screen switch (F11 does the same).
/// Both are kept in the preferences by the program.
/// </summary>
public sealed class WindowSettings : Behaviour
{
    public Text? sizeLabel;
    public Text? fullScreenValue;

    /// <summary>Adds the row under the preferences of a settings panel built by <see cref="SettingsPanelStyle"/>.</summary>
    public static void Create(GameObject? panel)
    {
        if (!panel || panel!.GetComponentInChildren<WindowSettings>(true) is not null) return;
        var card = panel.GetComponentsInChildren<RectTransform>(true).FirstOrDefault(r => r.gameObject.name == "Preferences card");
        if (card?.parent is not RectTransform bg) return;
        var row = UiBuild.Rect("Window settings", bg, 0, 0, 1, 1);
        var settings = row.gameObject.AddComponent<WindowSettings>();
        settings.sizeLabel = SettingsPanelStyle.Label(row, "Window", 18, 0.07f, 0.17f, 0.27f, 0.225f);
        var toggle = SettingsPanelStyle.MakeButton(row, "OFF", 0.29f, 0.17f, 0.415f, 0.225f, () => Screen.fullScreen = !Screen.fullScreen);
        toggle.gameObject.name = "Full screen";
        settings.fullScreenValue = SettingsPanelStyle.ValueLabel(toggle);
        settings.fullScreenValue.fontSize = 16;
        settings.Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool full = Screen.fullScreen;
        if (sizeLabel) sizeLabel!.text = GameLanguage.Pick("Window", "Bintana") + $" {Screen.width} × {Screen.height}";
        if (fullScreenValue) fullScreenValue!.text = GameLanguage.Pick(full ? "Full: ON" : "Full: OFF", full ? "Buo: BUKAS" : "Buo: SARADO");
    }
}
