using Bantaro.Platform;

namespace Bantaro.Game.Online;

/// <summary>
/// Keeps one admin canvas (button, gate and panel) for the whole run: a canvas arriving with a later scene
/// removes itself. A canvas placed without content gets the standard button and panel.
/// </summary>
public class AdminCanvasPersist : Behaviour
{
    [ClearOnReset] public static AdminCanvasPersist? instance;

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        if (GetComponentInChildren<AdminPanel>(true) is null) AdminCanvasBuild.Fill(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The admin canvas of the run, made on first use; a menu calls this once when it opens.</summary>
    public static AdminCanvasPersist Ensure()
    {
        if (instance) return instance!;
        return new GameObject("AdminCanvas").AddComponent<AdminCanvasPersist>();
    }
}
