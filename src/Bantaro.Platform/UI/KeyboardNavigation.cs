using System.Numerics;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Input;

namespace Bantaro.Platform.UI;

/// <summary>
/// The keyboard's way through the panel in front, run after the pointer each frame: Tab and Shift+Tab move
/// the focus through its fields and buttons in reading order, Enter presses the focused button (or, from a
/// field, the panel's <see cref="SubmitAction"/>), Escape presses the panel's way back, and the arrows move
/// between the buttons of a pop-up. "In front" means what a pointer press at the widget's centre would reach,
/// so widgets under a pop-up or a dimmed backdrop are left out. The focus reached by keys is ringed.
/// </summary>
public sealed class KeyboardNavigation
{
    private static readonly string[] CancelWords = { "back", "close", "cancel", "bumalik", "isara", "kanselahin" };
    private readonly List<RaycastResult> _hits = new();
    private readonly UISystem _ui;
    private bool _focusVisible;
    private GameObject? _ringCanvas;
    private readonly Image?[] _ring = new Image?[4];

    internal KeyboardNavigation(UISystem ui) { _ui = ui; }

    /// <summary>
    /// A control that Escape also feeds (the desktop makes Escape the pad's start button). While an enabled
    /// action reads it, the game owns Escape (a stage's pause) and panels are not closed by it.
    /// </summary>
    public static string? escapeTwin;

    /// <summary>The widget the ring is drawn round, or none.</summary>
    public GameObject? ringed => _focusVisible ? EventSystem.current?.currentSelectedGameObject : null;

    internal void Step(bool pointerPressed)
    {
        var kb = Keyboard.current;
        if (pointerPressed) _focusVisible = false;
        bool tab = kb.WasPressedOrRepeated(Key.Tab);
        bool enter = kb.enterKey.wasPressedThisFrame || kb[Key.NumpadEnter].wasPressedThisFrame;
        bool escape = kb.escapeKey.wasPressedThisFrame;
        int dx = (kb.WasPressedOrRepeated(Key.RightArrow) ? 1 : 0) - (kb.WasPressedOrRepeated(Key.LeftArrow) ? 1 : 0);
        int dy = (kb.WasPressedOrRepeated(Key.UpArrow) ? 1 : 0) - (kb.WasPressedOrRepeated(Key.DownArrow) ? 1 : 0);
        if (tab || enter || escape || dx != 0 || dy != 0)
        {
            var es = EventSystem.current;
            if (es is not null)
            {
                try { Handle(es, kb, tab, enter, escape, dx, dy); }
                catch (Exception e) { Log.Exception(e, "KeyboardNavigation"); }
            }
        }
        DrawRing();
    }

    private void Handle(EventSystem es, Keyboard kb, bool tab, bool enter, bool escape, int dx, int dy)
    {
        var current = es.currentSelectedGameObject;
        var currentSel = current is not null ? current.GetComponent<Selectable>() : null;
        var field = currentSel as InputField;
        bool editing = field is not null && field.isFocused;
        if (escape && escapeTwin is not null && Engine.Current.System<InputSystem>().IsReadByEnabledAction(escapeTwin)) return;
        if (!tab && !enter && !escape)
        {
            // Arrows: the field's caret keys while editing; otherwise they move among buttons once the keys
            // have the focus, or when a pop-up covers what was focused. Checked cheaply first, as in a stage
            // the arrows walk the player.
            if (editing || currentSel is null) return;
            if (!_focusVisible && InFront(currentSel, out _)) return;
        }
        var front = Front();
        int index = currentSel is null ? -1 : front.IndexOf(currentSel);

        if (escape)
        {
            var cancel = front.FirstOrDefault(s => s.GetComponent<CancelAction>() is not null) ?? front.FirstOrDefault(IsCancel);
            if (cancel is not null) Press(cancel);
            return;
        }
        if (tab)
        {
            if (front.Count == 0) return;
            bool back = kb[Key.LeftShift].isPressed || kb[Key.RightShift].isPressed;
            int next = index < 0 ? (back ? front.Count - 1 : 0) : (index + (back ? front.Count - 1 : 1)) % front.Count;
            Focus(es, front[next]);
            return;
        }
        if (enter)
        {
            if (editing && field!.lineType == InputField.LineType.MultiLineNewline) return;
            if (currentSel is not null && index >= 0 && !editing && _focusVisible) { Press(currentSel); return; }
            // From a field, or with nothing focused: the panel's main action.
            var main = front.FirstOrDefault(s => s.GetComponent<SubmitAction>() is not null);
            if (main is not null) Press(main);
            return;
        }
        if (front.Count == 0) return;
        if (index < 0) { Focus(es, front[0]); return; }
        var target = Nearest(front, front[index], new Vector2(dx, dy));
        if (target is not null) Focus(es, target);
    }

    private void Focus(EventSystem es, Selectable s)
    {
        _focusVisible = true;
        if (s is InputField f) { es.SetSelectedGameObject(null); f.ActivateInputField(); }
        else es.SetSelectedGameObject(s.gameObject);
    }

    private static void Press(Selectable s)
    {
        if (s is InputField f) { f.ActivateInputField(); return; }
        ExecuteEvents.Execute(s.gameObject, new BaseEventData(), ExecuteEvents.submitHandler);
    }

    private static bool IsCancel(Selectable s)
    {
        if (s is not Button) return false;
        string name = s.gameObject.name.Trim().ToLowerInvariant();
        if (name is "x" or "<" or "no" || CancelWords.Any(w => name.StartsWith(w, StringComparison.Ordinal) || name.EndsWith(w + "button", StringComparison.Ordinal))) return true;
        var label = s.GetComponentInChildren<Text>();
        string text = label is null ? "" : label.text.Trim().ToLowerInvariant();
        return text is "x" or "<" or "×" || CancelWords.Any(w => text == w);
    }

    /// <summary>The interactable widgets a pointer could press now, in reading order (rows top to bottom, then left to right).</summary>
    public List<Selectable> Front()
    {
        var list = new List<(Selectable s, Rect r)>();
        foreach (var s in EngineObject.FindObjectsOfType<Selectable>())
        {
            if (!s.isActiveAndEnabled || !s.IsInteractable() || s.transform is not RectTransform) continue;
            if (s is not (Button or InputField or Toggle or Slider)) continue;
            if (InFront(s, out var r)) list.Add((s, r));
        }
        list.Sort((a, b) =>
        {
            float tol = 0.5f * MathF.Min(a.r.height, b.r.height);
            if (MathF.Abs(a.r.yMax - b.r.yMax) > tol) return b.r.yMax.CompareTo(a.r.yMax);
            return a.r.x.CompareTo(b.r.x);
        });
        return list.Select(p => p.s).ToList();
    }

    // What a press at the widget's centre would reach is the widget itself.
    private bool InFront(Selectable s, out Rect r)
    {
        r = s.transform is RectTransform rt ? ScreenRect(rt) : default;
        if (r.width <= 0 || r.height <= 0) return false;
        _ui.RaycastAll(r.center, _hits);
        return _hits.Count > 0 && ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(_hits[0].gameObject), s.gameObject);
    }

    private static Selectable? Nearest(List<Selectable> front, Selectable from, Vector2 dir)
    {
        var c = ScreenRect((RectTransform)from.transform).center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in front)
        {
            if (ReferenceEquals(s, from)) continue;
            var d = ScreenRect((RectTransform)s.transform).center - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 4f * across; // straight on beats nearer but sideways
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    private static Rect ScreenRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMax(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    // ---- the focus ring ----

    private void DrawRing()
    {
        var target = ringed;
        bool show = target is not null && target.activeInHierarchy && target.transform is RectTransform;
        if (!show && _ringCanvas is null) return;
        if (_ringCanvas is null || !_ringCanvas.IsAlive) BuildRing();
        _ringCanvas!.SetActive(show);
        if (!show) return;
        var r = ScreenRect((RectTransform)target!.transform);
        const float t = 3f, gap = 3f;
        Place(_ring[0]!, r.x - gap - t, r.yMax + gap, r.width + 2 * (gap + t), t);
        Place(_ring[1]!, r.x - gap - t, r.y - gap - t, r.width + 2 * (gap + t), t);
        Place(_ring[2]!, r.x - gap - t, r.y - gap, t, r.height + 2 * gap);
        Place(_ring[3]!, r.xMax + gap, r.y - gap, t, r.height + 2 * gap);
    }

    private static void Place(Image img, float x, float y, float w, float h)
    {
        var rt = img.rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
    }

    private void BuildRing()
    {
        var go = new GameObject("Keyboard focus", typeof(RectTransform));
        EngineObject.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = short.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var edge = new GameObject("Edge " + i, typeof(RectTransform));
            edge.transform.SetParent(go.transform, false);
            var img = edge.AddComponent<Image>();
            img.color = new Color(1f, 0.78f, 0.2f, 1f);
            img.raycastTarget = false;
            _ring[i] = img;
        }
        _ringCanvas = go;
    }
}
