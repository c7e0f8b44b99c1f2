using System.Collections;
using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>
/// Opens the stage it sits in straight into Survival, as the menu's arena launcher would, so an arena can be
/// tried from the command line (--scene). It must be the scene's first object: it raises the flag when it
/// wakes, before the stage's <see cref="SurvivalManager"/> looks at it. With <see cref="pressStartAfter"/> at 0
/// or more it also presses "Start Survival" that many seconds after the ready card shows.
/// </summary>
public class SurvivalSceneDemo : Behaviour
{
    public float pressStartAfter = -1f;

    protected override void Awake() => SurvivalManager.StartSurvivalOnLoad = true;

    protected override void Start()
    {
        if (pressStartAfter >= 0f) StartCoroutine(PressStart());
    }

    private IEnumerator PressStart()
    {
        var manager = FindObjectOfType<SurvivalManager>();
        if (!manager) yield break;
        yield return new WaitUntil(() => manager!.readyPanel && manager.readyPanel!.activeSelf);
        yield return new WaitForSeconds(pressStartAfter);
        manager!.OnStartClicked();
    }
}
