/*
 * Loads a drill scene from the built content folder for each character and lets it play by itself.
 * After 30 frames the player, its attack kit, the weapon in hand and the item's buff are checked;
 * after 420 more, at least one target must have lost health. Errors logged at any point from the
 * scene load on fail the test.
 */
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Content;

namespace Bantaro.Game.Tests.Player;

[Collection("Engine")]
public class TestStageTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Theory]
    [InlineData("PlayerDrillBoy", "Kalis", typeof(BoyAttacks), typeof(AttackBuffSO))]
    [InlineData("PlayerDrillGirl", "AklatNgBaybayin", typeof(GirlAttacks), typeof(RegenBuffSo))]
    public void Each_character_plays_in_the_test_stage_with_its_weapon_in_hand_and_hurts_the_targets(string scene, string weapon, Type kit, Type buff)
    {
        using var run = TestEngine.Start(Content);
        var errors = new List<string>();
        // The lock allows for messages logged from another thread.
        void Tap(LogLevel level, string text) { if (level >= LogLevel.Error) lock (errors) errors.Add(text); }
        Log.Message += Tap;
        try
        {
            Assert.Null(SceneManager.LoadSceneNow(scene));
            run.Engine.Run(30);
            var player = Controller.Player;
            Assert.NotNull(player);
            Assert.Contains(player!.GetComponentsInChildren<Behaviour>(), b => b.GetType() == kit);
            // The weapon managers are reached through static fields; the cast to EngineObject
            // makes the null check below use the engine's equality, which also catches a destroyed
            // weapon.
            var hand = weapon == "Kalis" ? (EngineObject?)Weaponmanagerboy.boyweapon?.newweap : Weaponmanagergirl.girlweapon?.newweap;
            Assert.True(hand != null, "no weapon in hand");
            Assert.StartsWith(weapon, hand!.name, StringComparison.Ordinal);
            Assert.IsType(buff, player.buffSO);                          // the usable item's buff, loaded from "Buff/"
            run.Engine.Run(60 * 7);
            var targets = EngineObject.FindObjectsOfType<TrainingTarget>();
            Assert.Contains(targets, t => t.currenthealth < t.maxhealth);
            Assert.Empty(errors);
        }
        finally { Log.Message -= Tap; }
    }
}
