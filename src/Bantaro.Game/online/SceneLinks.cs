using Bantaro.Game.Items;
using Bantaro.Platform;

namespace Bantaro.Game.Online;

/// <summary>The admin panel's looks at two screens of the running scene: the sign-in panel and the character panel.</summary>
internal static class SceneLinks
{
    /// <summary>The sign-in panel's object is active in the scene.</summary>
    public static bool SignInPanelShowing() =>
        EngineObject.FindObjectsOfType<InputNickname>(true).Any(p => p.gameObject.activeInHierarchy);

    /// <summary>The first active character panel rewrites its texts from the record.</summary>
    public static void RefreshCharacterPanel() =>
        EngineObject.FindObjectsOfType<CharacterPanel>(true).FirstOrDefault(p => p.gameObject.activeInHierarchy)?.changetext();
}
