using System.Globalization;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Rendering;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Enemies;

/// <summary>A smoothed frame-time read-out in the top-left corner.</summary>
public class FPSDisplay : Behaviour
{
    public float deltaTime;

    protected override void Update() => deltaTime += (Time.deltaTime - deltaTime) * 0.1f;

    /// <summary>Called by the renderer while it draws the frame's immediate-mode labels.</summary>
    private void OnGUI()
    {
        int h = Screen.height * 2 / 100;
        var style = new GUIStyle { fontSize = h, alignment = TextAnchor.UpperLeft };
        style.normal.textColor = Color.white;
        GUI.Label(new Rect(0, 0, Screen.width, h), Text(deltaTime), style);
    }

    public static string Text(float deltaTime)
        => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
}
