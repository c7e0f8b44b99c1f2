using System.Collections;
using Bantaro.Platform;
using Bantaro.Platform.Animation;

namespace Bantaro.Game.Stages;

/// <summary>A level's intro panel: it closes with an animation and then shows what follows it.</summary>
public class Introductory : Behaviour
{
    public GameObject? showquest;
    public GameObject? showminidia;
    public Animator? anims;

    protected override void Start() => anims = GetComponent<Animator>();

    public void close() => StartCoroutine(Closing());

    private IEnumerator Closing()
    {
        yield return new WaitForSeconds(3f);
        if (anims) anims!.SetTrigger("CloseIntro");
    }

    public void Disablegm()
    {
        if (showminidia) showminidia!.SetActive(true);
        if (showquest) showquest!.SetActive(true);
        gameObject.SetActive(false);
    }
}
