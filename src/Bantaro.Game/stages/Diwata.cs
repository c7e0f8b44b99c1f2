/*
 * Plays a guide's dialogue line by line in a speech bubble. startyapping shows the first line and
 * clears cooldown, which lets Update start LineRoutine; the routine sets cooldown again while it
 * waits, then shows the next line. Both methods share i, the index of the next line to show.
 */
using System.Collections;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Animation;
using Bantaro.Platform.Net;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>The guide spirit: its lines one every five seconds in its own speech bubble, once it has been started.</summary>
public class Diwata : Behaviour
{
    public const float LineSeconds = 5f;

    public NPC_Interactable? dialogue;
    public bool cooldown = true;
    public Animator? anims;
    public GameObject? parentyapper;
    public Text? yaps;
    public int i;

    private string[] CurrentLines => dialogue ? dialogue!.Lines(GameLanguage.English) ?? Array.Empty<string>() : Array.Empty<string>();

    protected override void Start() => anims = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

    public void startyapping()
    {
        // Does nothing while a network manager exists; cooldown then stays true and Update remains
        // idle.
        if (NetworkManager.Singleton) return;
        var lines = CurrentLines;
        if (i >= lines.Length) return;
        if (parentyapper) parentyapper!.SetActive(true);
        if (yaps) yaps!.text = lines[i];
        cooldown = false;
        i++;
    }

    protected override void Update()
    {
        if (!cooldown) StartCoroutine(LineRoutine());
    }

    private IEnumerator LineRoutine()
    {
        // Set before the first wait, so Update does not start another routine on the next frame.
        cooldown = true;
        yield return new WaitForSeconds(LineSeconds);
        var lines = CurrentLines;
        if (i < lines.Length)
        {
            if (yaps) yaps!.text = lines[i];
            i++;
        }
        if (i != lines.Length)
        {
            cooldown = false;
            yield break;
        }
        // With three lines, they appear at about 0, 5 and 10 seconds and the trigger fires at
        // about 15.
        yield return new WaitForSeconds(LineSeconds);
        Log.Info("dialouge done");
        if (anims) anims!.SetTrigger("DoneYapping");
        cooldown = false;
    }

    public void disableyapper()
    {
        if (parentyapper) parentyapper!.SetActive(false);
    }
}
