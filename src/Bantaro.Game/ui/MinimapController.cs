using Bantaro.Platform;

namespace Bantaro.Game.UI;

/// <summary>The stage minimap as far as a level's objectives need it: it is made once per stage from its template.</summary>
public class MinimapController : Behaviour
{
    public const string TemplatePath = "Prefabs/StageMinimap";

    [ClearOnReset] public static MinimapController? Instance;

    public bool generatedMap;

    protected override void Awake() => Instance = this;

    public static void EnsureStageMap()
    {
        if (Instance || FindObjectOfType<MinimapController>()) return;
        var template = Resources.Load<GameObject>(TemplatePath);
        if (!template) return;
        var map = Instantiate(template!);
        map.transform.localScale = System.Numerics.Vector3.One;
        var controller = map.GetComponent<MinimapController>() ?? map.AddComponent<MinimapController>();
        controller.generatedMap = true;
    }
}
