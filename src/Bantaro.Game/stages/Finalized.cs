/*
 * Turns this peer's kill count into a saved level score and shows the sums when the end panel is
 * enabled. OnEnable does the work, with one flag for the loot and one for the score so that
 * enabling the panel again repeats neither. gobackhome leaves the room and returns to the menu.
 */
using System.Globalization;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Multiplayer;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Audio;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>The end panel of a multiplayer match: this peer's kills become a level score once, the loot is rolled once.</summary>
public class Finalized : Behaviour
{
    public GameObject? manageui;
    public GameObject? Rewardspref;
    public List<ItemBase> items = new();
    public Transform? Parenthandler;
    public Text? points;
    public bool recorded;
    public bool rewardsGranted;

    protected override void OnEnable()
    {
        if (recorded) return;
        var save = SaveGame.Instance;
        // Returning with both flags still unset lets a later enable try again.
        if (!save || !killcount.Instance) return;
        int k = killcount.Instance!.killCount;
        if (!rewardsGranted)
        {
            // Kept apart from recorded: if Record throws, the next enable retries the score
            // without rolling the loot twice.
            rewardsGranted = true;
            DropMultipleLoot();
        }
        var score = new LevelScore();
        for (int i = 0; i < k; i++) score.AddEnemy();
        // With 7 kills and 20 earlier points, PreviousTotal becomes 20 and SavedTotal 27.
        score.Record(save!.playerData, save.SaveDataAsync);
        recorded = true;
        if (points)
        {
            points!.enableAutoSizing = true;
            points.fontSizeMin = 12;
            var inv = CultureInfo.InvariantCulture;
            points.text = "Enemies defeated: " + k.ToString(inv) + " (1 point each)\nLevel score: +" + k.ToString(inv)
                + "\nPrevious total: " + score.PreviousTotal.ToString(inv) + "\nSaved total: " + score.SavedTotal.ToString(inv);
        }
    }

    public void DropMultipleLoot() => Reward.DropLoot(items, Rewardspref, Parenthandler);

    public void gobackhome()
    {
        if (ListHandler.Instance) ListHandler.Instance!.Quitroom();
        Time.timeScale = 1f;
        AudioListener.pause = false;
        SurvivalManager.StartSurvivalOnLoad = false;
        StartUI.ReturnToMenu(StartUI.ReturnScreen.Adventure);
    }
}
