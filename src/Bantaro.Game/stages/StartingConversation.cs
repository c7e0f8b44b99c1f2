/*
 * Waits in real time for the dialogue manager, the dialogue switch and this level's NPC, then
 * hands over the NPC's lines in the current language and opens the panel. The lines are set before
 * talk() runs, so the panel never opens without them.
 */
using System.Collections;
using Bantaro.Game.Core;
using Bantaro.Platform;

namespace Bantaro.Game.Stages;

/// <summary>The level's opening dialogue, started shortly after the scene starts once the dialogue box is there.</summary>
public class StartingConversation : Behaviour
{
    public const float StartDelay = 0.6f;
    public const float ReadyLimit = 10f;

    public NPC_Interactable? startingconvo;

    private bool Ready => ManageDia.ManageDiaInstance && TalkNPC.talknpc && startingconvo;

    public IEnumerator StartRoutine()
    {
        yield return new WaitForSecondsRealtime(StartDelay);
        float left = ReadyLimit;
        while (!Ready && left > 0f)
        {
            yield return null;
            // Unscaled time keeps the limit running at time scale 0; about 10.6 s in all with
            // StartDelay.
            left -= Time.unscaledDeltaTime;
        }
        if (!Ready)
        {
            Log.Warning("StartingConversation skipped: dialogue references were not ready.");
            yield break;
        }
        bool english = GameLanguage.English;
        ManageDia.ManageDiaInstance!.SetCurrentLevel(startingconvo!.Name ?? "", startingconvo.Lines(english));
        Log.Info("Starting Conversation in " + (english ? "English" : "Filipino"));
        TalkNPC.talknpc!.talk();
    }
}
