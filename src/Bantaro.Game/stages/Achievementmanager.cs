using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Stages;

/// <summary>The achievements gallery: one statue per completed arc, and the chieftain's statue once arc 2 is done.</summary>
public class Achievementmanager : Behaviour
{
    public List<GameObject?> statues = new();
    public GameObject? statueInteractionPrefab;
    public GameObject? datuMorokModelPrefab;
    public ItemBase? datuMorokData;
    public Vector3 datuMorokPosition = new(695f, 697.8f, 25.6f);

    /// <summary>An arc is complete when all three of its levels are; how hard they were played does not matter.</summary>
    public static bool IsArcComplete(Playerdata.CompletedStage? stage) =>
        stage is not null && stage.level1 && stage.level2 && stage.level3;

    protected override void Start()
    {
        var save = SaveGame.Instance;
        if (!save || !save!.playerData) return;
        var records = save.playerData!.StageCompleted;
        if (records is null) return;
        foreach (var record in records)
        {
            if (!IsArcComplete(record)) continue;
            int k = record.Arcnumber - 1;
            if (k >= 0 && k < statues.Count && statues[k] is { } statue && statue) statue.SetActive(true);
        }
        var arc2 = records.FirstOrDefault(r => r is not null && r.Arcnumber == 2);
        if (IsArcComplete(arc2)) SpawnDatuMorok();
    }

    /// <summary>The gallery's way back to the main menu: its Back button, and Escape.</summary>
    public void BackToMenu() => SceneManager.LoadScene("MainMenu");

    // Escape closes an open statue panel first, else leaves the gallery. The keyboard's way through panels
    // presses the same buttons (a statue's Close is marked as its panel's way back), except while the walking
    // player's pause reads Escape: then the gallery answers Escape itself.
    protected override void Update()
    {
        var keyboard = Keyboard.current;
        if (keyboard is null || !keyboard.escapeKey.wasPressedThisFrame) return;
        if (KeyboardNavigation.escapeTwin is not { } twin || !Engine.Current.System<InputSystem>().IsReadByEnabledAction(twin)) return;
        var open = FindObjectsOfType<StatueDescription>().FirstOrDefault(d => d && d.gameObject.activeInHierarchy);
        if (open) open!.CloseDescription();
        else BackToMenu();
    }

    public void SpawnDatuMorok()
    {
        if (!statueInteractionPrefab || !datuMorokModelPrefab || !datuMorokData)
        {
            Log.Warning("Achievementmanager: Datu Morok unlock assets are not assigned.");
            return;
        }
        var interaction = Instantiate(statueInteractionPrefab!, datuMorokPosition, Quaternion.Identity);
        interaction.name = "Datu Morok Achievement";
        var panel = interaction.GetComponentInChildren<StatueDescription>(true);
        if (panel) panel!.Statue = datuMorokData;
        var model = Instantiate(datuMorokModelPrefab!, datuMorokPosition, datuMorokModelPrefab!.transform.rotation);
        model.name = "Datu Morok Statue Model";
    }
}
