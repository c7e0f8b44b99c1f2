/*
 * Runs one arena load from start to finish and then removes itself. SurvivalLoader creates the
 * runner on a persistent object and calls Begin, which starts LoadRoutine: it shows the overlay,
 * then either refuses the name or waits frame by frame for the load. Both ways end in Finish.
 */
using System.Collections;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Enemies;

/// <summary>Carries the arena load: the overlay, the asynchronous load, and the refusal of an arena that is not in the build.</summary>
public class SurvivalLoaderRunner : Behaviour
{
    public const int OverlaySortingOrder = 32762;
    public const string LoadingText = "Loading Survival Mode...";
    public const string MissingText = "This Survival arena is not available in this build.";
    private const float RefusalSeconds = 2f;

    public void Begin(string sceneName) => StartCoroutine(LoadRoutine(sceneName));

    public IEnumerator LoadRoutine(string sceneName)
    {
        var overlay = BuildOverlay();
        if (string.IsNullOrWhiteSpace(sceneName) || !SceneManager.CanLoadScene(sceneName))
        {
            Log.Error("SurvivalLoader: scene '" + sceneName + "' is not available in the active build profile.");
            // Withdraws the start request, so it does not stay set after a load that never
            // happens.
            SurvivalManager.StartSurvivalOnLoad = false;
            var label = overlay.GetComponentInChildren<Text>();
            if (label) label!.text = MissingText;
            // Real time, so the message also goes away while game time is stopped.
            yield return new WaitForSecondsRealtime(RefusalSeconds);
            Finish(overlay);
            yield break;
        }
        var load = SceneManager.LoadSceneAsync(sceneName);
        while (!load.isDone) yield return null;
        Finish(overlay);
    }

    /// <summary>
    /// Neither object goes away with a scene change, so both must be destroyed here.
    /// </summary>
    private void Finish(GameObject overlay)
    {
        if (overlay) Destroy(overlay);
        Destroy(gameObject);
    }

    public GameObject BuildOverlay()
    {
        var root = new GameObject("SurvivalLoadingOverlay", typeof(RectTransform));
        // The overlay is a root object of its own, so it needs its own protection from the scene
        // change besides the runner's.
        DontDestroyOnLoad(root);
        SurvivalManager.MakeOverlayCanvas(root, OverlaySortingOrder);

        var background = SurvivalManager.CreatePanel("Background", root.transform, 0f, 0f, 1f, 1f, new Color(0f, 0f, 0f, 0.9f));
        var label = SurvivalManager.CreateText("Label", background, LoadingText, 28, TextAlignment.Center);
        SurvivalManager.Anchor(label.rectTransform, 0.3f, 0.45f, 0.7f, 0.55f);
        return root;
    }
}
