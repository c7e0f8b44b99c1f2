/*
 * Gives the HUD tests a canvas to hang parts on, events for pointer handlers and a way to let time
 * pass. Canvas makes the root, whose transform goes to Rect or Button as the parent. Pointer
 * events are handed straight to a handler, and Run then steps the engine so that holds and fades
 * can play out.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Hud;

/// <summary>Small pieces of a stage HUD built in code, and pointer events to hand to its handlers.</summary>
internal static class HudFixture
{
    public static GameObject Canvas(string name = "HUD")
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    public static GameObject Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        // Anchored to the parent's bottom right corner, so a negative x moves the part into the
        // canvas.
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    public static GameObject Button(string name, Transform parent, string path, Vector2 position)
    {
        var go = Rect(name, parent, position, new Vector2(100, 100));
        go.AddComponent<Image>();
        go.AddComponent<OnScreenButton>().controlPath = path;
        return go;
    }

    public static PointerEventData Pointer(int id, Vector2 position = default, PointerEventData.InputButton button = PointerEventData.InputButton.Left)
        => new() { pointerId = id, position = position, button = button };

    public static void Run(Engine engine, float seconds, float step = 0.05f)
    {
        // The margin keeps rounding in the summed time from adding a step: 1 s at 0.05 is 20
        // steps. A remainder still costs a whole step, so 0.12 s runs three.
        for (float t = 0; t < seconds - 1e-4f; t += step) engine.Step(step);
    }
}
