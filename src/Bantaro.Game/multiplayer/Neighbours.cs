using System.Reflection;
using Bantaro.Game.UI;
using Bantaro.Platform;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// The menu and stage services the multiplayer screens hand over to. The music, the stage buttons and the
/// game-over card are found by name, so a build without one of them still plays: the way out then falls back
/// to the plain return to the start scene.
/// </summary>
internal static class Neighbours
{
    public const string MainMenuScene = StartUI.MenuScene;

    private static Type? Find(string name) => typeof(Neighbours).Assembly.GetTypes().FirstOrDefault(t => t.Name == name && t.IsPublic);

    private static bool CallStatic(string type, string method, params object?[] args)
    {
        var t = Find(type);
        var m = t?.GetMethods(BindingFlags.Public | BindingFlags.Static).FirstOrDefault(x => x.Name == method && x.GetParameters().Length == args.Length);
        if (m is null) return false;
        try { m.Invoke(null, args); }
        catch (TargetInvocationException e) when (e.InnerException is not null) { Log.Exception(e.InnerException, $"{type}.{method}"); }
        return true;
    }

    /// <summary>Back to the start scene's mode selection.</summary>
    public static void ReturnToModeSelection() => StartUI.ReturnToMenu(StartUI.ReturnScreen.ModeSelection);

    /// <summary>Out of a stage to the adventure map.</summary>
    public static void NavigateHome()
    {
        if (!CallStatic("Buttons", "NavigateHome")) StartUI.ReturnToMenu(StartUI.ReturnScreen.Adventure);
    }

    public static void RestartCurrentStage()
    {
        if (!CallStatic("Buttons", "RestartCurrentStage")) SceneManager.LoadScene(Engine.Current.ActiveScene.name);
    }

    public static void StopMenuMusic()
    {
        var t = Find("AudioManager");
        var instance = t?.GetField("instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as EngineObject;
        if (instance is null || !instance) return;
        t!.GetMethod("StopMusic", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(instance, null);
    }

    public static void BuildGameOverCard(object gameOver) => CallStatic("GameOverStyle", "Create", gameOver);
}
