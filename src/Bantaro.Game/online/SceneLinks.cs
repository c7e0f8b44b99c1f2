using System.Reflection;
using Bantaro.Platform;

namespace Bantaro.Game.Online;

/// <summary>
/// The admin panel's two looks at screens of other parts of the game, the sign-in panel and the character
/// panel, found by their type name so the panel works in scenes that carry neither.
/// </summary>
internal static class SceneLinks
{
    private const string SignInPanelType = "Bantaro.Game.Online.InputNickname";
    private const string CharacterPanelType = "Bantaro.Game.Items.CharacterPanel";

    private static Type? Find(string name) => typeof(SceneLinks).Assembly.GetType(name, throwOnError: false);

    private static IEnumerable<Behaviour> Active(Type? type) =>
        type is null
            ? Enumerable.Empty<Behaviour>()
            : EngineObject.FindObjectsOfType<Behaviour>(true).Where(b => type.IsInstanceOfType(b) && b.gameObject.activeInHierarchy);

    /// <summary>The sign-in panel's object is active in the scene.</summary>
    public static bool SignInPanelShowing() => Active(Find(SignInPanelType)).Any();

    /// <summary>The first active character panel rewrites its texts from the record.</summary>
    public static void RefreshCharacterPanel()
    {
        var type = Find(CharacterPanelType);
        var panel = Active(type).FirstOrDefault();
        if (panel is null) return;
        type!.GetMethod("changetext", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(panel, null);
    }
}
