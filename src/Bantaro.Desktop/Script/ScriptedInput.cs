using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Bantaro.Desktop.Passes;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.Rendering;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Desktop.Script;

/// <summary>
/// Plays a script of player actions into the platform's input devices (taps on named objects, typed text,
/// keys pressed and held), waits for objects, texts and scenes, takes screenshots, and quits at its end:
/// window tests act as a player without touching the window system or the game's state. One action a line;
/// '#' starts a comment. OBJECT is the name or path of an active object; SECONDS is a time limit (default 20,
/// 60 for <c>fight</c>) after which the script fails.
/// <list type="bullet">
/// <item><c>wait SECONDS</c>: let the game run.</item>
/// <item><c>waitfor OBJECT [SECONDS]</c>, <c>waitgone OBJECT [SECONDS]</c>: until the object is active, or is
/// inactive or gone.</item>
/// <item><c>waittext TEXT [SECONDS]</c>: until an active text on screen contains TEXT.</item>
/// <item><c>scene NAME [SECONDS]</c>: until the scene NAME is the active one.</item>
/// <item><c>click OBJECT</c>: a tap on the middle of the object's rectangle.</item>
/// <item><c>clicktext TEXT</c>: a tap on the label that reads exactly TEXT (an answer, a shop card).</item>
/// <item><c>dragtext TEXT -> OBJECT</c>: presses on the label that reads TEXT (a word tile), slides it onto the
/// object and lets go.</item>
/// <item><c>tapthrough OBJECT [SECONDS]</c>: taps the object again and again (a dialogue box) until it closes.</item>
/// <item><c>type TEXT</c>: text typed into the focused field.</item>
/// <item><c>key NAME</c>: one press of a key (names of <see cref="Key"/>: <c>Escape</c>, <c>J</c>, ...).</item>
/// <item><c>hold KEYS SECONDS</c>: keys held down together for a time (<c>hold W 1.5</c>, <c>hold W+D 0.4</c>).</item>
/// <item><c>walkto OBJECT DISTANCE [SECONDS]</c>: holds the movement keys (W, A, S, D) that point the player
/// at the object from where the camera looks, as a player steers, until the player stands within DISTANCE
/// metres of it on the ground; it steps sideways when something blocks the way.</item>
/// <item><c>fight OBJECT [SECONDS]</c>: walks up to the object and attacks it (J, a pause for the swing to end,
/// then the K or L skill in turn, and the item I when health is low) until it is gone or inactive, the way a
/// player fights an enemy; attacks start only within reach, as an attack holds the character still until it ends.</item>
/// <item><c>clickif OBJECT</c>: a tap on it only when it is there and enabled; <c>clickwhile OBJECT</c>: taps
/// until it is gone or disabled (as a player spends points with "+" until none are left).</item>
/// <item><c>shot FILE</c>: a screenshot of the next frame.</item>
/// <item><c>openmail PATTERN</c>: follows the first link matching the pattern in the newest mail of the outbox
/// (and presses the button of the page it opens), as a browser would.</item>
/// <item><c>resize WIDTHxHEIGHT</c>: the window, as a player dragging its border; the next line waits a frame.</item>
/// <item><c>log TEXT</c>, <c>quit</c>.</item>
/// </list>
/// A script that fails (an object missing, a wait or a walk that runs out of time, an unknown line) logs why
/// and quits, and the program's exit status says so (<see cref="Failed"/>).
/// </summary>
public sealed class ScriptedInput : IDrawPass, IFramePoll
{
    /// <summary>The script file given with --script; none means the pass does nothing.</summary>
    public static string? ScriptPath;

    private static readonly object Source = new();
    private List<string>? _lines;
    private int _next;
    private double _waitUntil = -1;
    private double _deadline = -1;
    // The touch of the frames to come: where it is and whether it is down, one entry a frame.
    private readonly Queue<(Vector2 at, bool down)> _touch = new();
    private string? _pendingShot;
    private Task<string>? _mailFetch;
    private bool _failed;
    private double _started = -1;
    private readonly HashSet<Key> _held = new();
    private Vector3 _lastPlace;
    private double _lastProgress;
    private int _repeats;
    private double _sidestepUntil = -1;
    private int _sidestepSide = 1;
    private int _stuck;

    /// <summary>Whether the script given with --script failed; the program then exits with a non-zero status.</summary>
    public static bool Failed { get; private set; }

    /// <summary>
    /// The script's clock in seconds: real time in a window. A headless run that does not wait for real time
    /// counts game time instead, so waits, taps and the rhythm of attacks keep to the frames the game ran;
    /// its time limits then also wait for as many real seconds, so a slow service is given the time a window
    /// would give it.
    /// </summary>
    public static Func<Engine, double> Clock = e => e.RealTime;

    /// <summary>Takes the screenshot a <c>shot</c> line asks for (the window's; a headless run only logs it).</summary>
    public static Func<string, bool> TakeShot = path => WindowHost.SaveScreenshot(path);

    /// <summary>Resizes the window for a <c>resize</c> line (the window's; a headless run changes its screen size).</summary>
    public static Action<int, int> ResizeWindow = Raylib_cs.Raylib.SetWindowSize;

    // The real time at which the running wait or action started, for the real-time floor of its limit.
    private double _realStarted = -1;

    /// <summary>
    /// The script waits in this frame for something the game brings about in its own time (an object, a text,
    /// a scene, a mail, a button not yet enabled), which may come from outside it: a service, a download, a
    /// worker. A headless run that does not wait for real time keeps such frames to real time.
    /// </summary>
    public bool WaitingOnGame { get; private set; }

    private static readonly Key[] MoveKeys = { Key.W, Key.A, Key.S, Key.D };
    private static readonly Key[] FightKeys = { Key.W, Key.A, Key.S, Key.D, Key.J, Key.K, Key.L, Key.I };

    public void BeforeStep(Engine engine, int width, int height)
    {
        if (ScriptPath is null || _failed) return;
        WaitingOnGame = false;
        _lines ??= File.ReadAllLines(ScriptPath).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var ts = Touchscreen.current;
        if (_touch.Count > 0)
        {
            // a tap is down for three frames, then up for one: the pointer events see a press and a release
            var (at, down) = _touch.Dequeue();
            ts.SetTouch(0, at, down);
            Mouse.current.position.SetValue(at, Source);
            return;
        }
        while (_next < _lines.Count && Run(engine, _lines[_next])) _next++;
    }

    // Runs one line; false keeps it for the next frame (waiting).
    private bool Run(Engine engine, string line)
    {
        var (cmd, arg) = Split(line);
        double now = Clock(engine);
        switch (cmd)
        {
            case "wait":
                if (_waitUntil < 0) { _waitUntil = now + Num(arg, 1); return false; }
                if (now < _waitUntil) return false;
                _waitUntil = -1;
                return true;
            case "waitfor":
            case "scene":
            case "waitgone":
            case "waittext":
            {
                var (target, secs) = TargetAndTimeout(arg);
                bool ok = cmd switch
                {
                    "scene" => SceneManager.GetActiveScene().name == target,
                    "waitfor" => Find(target) is not null,
                    "waitgone" => Find(target) is null,
                    _ => TextShown(target),
                };
                if (ok) { _deadline = -1; return true; }
                if (_deadline < 0) { _deadline = now + secs; _realStarted = engine.RealTime; }
                if (now > _deadline && engine.RealTime - _realStarted > secs) return Fail(engine, $"gave up waiting for {cmd} {target}");
                WaitingOnGame = true;
                return false;
            }
            case "hold":
            {
                int sp = arg.LastIndexOf(' ');
                var keys = ParseKeys(sp > 0 ? arg[..sp] : arg);
                if (keys is null) return Fail(engine, "unknown key in: " + line);
                if (_started < 0) { _started = now; Hold(keys); }
                if (now - _started < Num(sp > 0 ? arg[(sp + 1)..] : "", 0.5)) return false;
                return Done();
            }
            case "walkto":
            case "fight":
                return Steer(engine, cmd == "fight", arg, now);
            case "click":
            {
                var go = Find(arg);
                if (go is null) return Fail(engine, $"no active object {arg} to click");
                if (!Tappable(engine, go, now)) return false;
                if (!Tap(go, arg)) return Fail(engine, $"{arg} has no rectangle");
                _next++;
                return false;
            }
            case "clickif":
            case "clickwhile":
            {
                // A tap on a button only when it is there and enabled (an upgrade with no points to spend is
                // skipped); clickwhile taps again after each tap until the button is gone or disabled.
                var go = Find(arg);
                var button = go is null ? null : ButtonOf(go);
                if (go is null || (button is not null && !button.IsInteractable()) || _repeats >= 60) { _repeats = 0; return true; }
                if (!Tap(go, arg)) return Fail(engine, $"{arg} has no rectangle");
                if (cmd == "clickif") _next++;
                else _repeats++;
                return false;
            }
            case "clicktext":
            {
                var go = FindText(arg);
                if (go is null) return Fail(engine, $"no text \"{arg}\" on screen to click");
                if (!Tappable(engine, go, now)) return false;
                Tap(go, "\"" + arg + "\"");
                _next++;
                return false;
            }
            case "dragtext":
            {
                int arrow = arg.IndexOf(" -> ", StringComparison.Ordinal);
                if (arrow < 0) return Fail(engine, "dragtext needs TEXT -> OBJECT: " + line);
                string word = arg[..arrow].Trim(), onto = arg[(arrow + 4)..].Trim();
                var from = FindText(word);
                if (from is null) return Fail(engine, $"no text \"{word}\" on screen to drag");
                var to = Find(onto);
                if (to is null) return Fail(engine, $"no active object {onto} to drop on");
                if (!Drag(from, to, $"\"{word}\" onto {onto}")) return Fail(engine, $"{onto} has no rectangle");
                _next++;
                return false;
            }
            case "tapthrough":
            {
                // A player taps a dialogue box until it closes.
                var (target, secs) = TargetAndTimeout(arg);
                var go = Find(target);
                if (go is null) return Done();
                if (_started < 0) { _started = now; _realStarted = engine.RealTime; }
                if (OutOfTime(engine, now, secs)) return Fail(engine, $"{target} was still open after {secs:0} s of taps");
                if (now < _waitUntil) return false;
                if (!Tap(go, target)) return Fail(engine, $"{target} has no rectangle");
                _waitUntil = now + 0.4;
                return false;
            }
            case "type":
                // the text reaches the focused field in this frame; the next action waits for the frame after
                Keyboard.current.AddText(arg);
                _next++;
                return false;
            case "key":
                if (Enum.TryParse<Key>(arg, true, out var key)) { Keyboard.current.SetKey(key, true, Source); _releaseKey = key; }
                _next++;
                return false;
            case "shot":
                _pendingShot = arg;
                _next++;
                return false;
            case "openmail":
                if (_mailFetch is null) { _mailFetch = OpenMail(engine.DataDir, arg); WaitingOnGame = true; return false; }
                if (!_mailFetch.IsCompleted) { WaitingOnGame = true; return false; }
                var result = _mailFetch.IsFaulted ? "failed: " + _mailFetch.Exception!.GetBaseException().Message : _mailFetch.Result;
                _mailFetch = null;
                Log.Info("Script: mail link " + result);
                return !result.StartsWith("failed") || Fail(engine, "could not open the mail link: " + result);
            case "resize":
            {
                var wh = arg.Split('x', 'X');
                if (wh.Length != 2 || !int.TryParse(wh[0], out var rw) || !int.TryParse(wh[1], out var rh)) return Fail(engine, "resize needs WIDTHxHEIGHT");
                ResizeWindow(rw, rh);
                _next++;
                return false;
            }
            case "log":
                Log.Info("Script: " + arg);
                return true;
            case "quit":
                Log.Info("Script: done.");
                engine.Quit();
                return false;
            default:
                return Fail(engine, "unknown script line: " + line);
        }
    }

    private Key? _releaseKey;

    public void Draw(Engine engine, int width, int height)
    {
        if (_releaseKey is { } k) { Keyboard.current.SetKey(k, false, Source); _releaseKey = null; }
        if (_pendingShot is null) return;
        TakeShot(_pendingShot);
        _pendingShot = null;
    }

    private bool Fail(Engine engine, string why)
    {
        Log.Error("Script: " + why + ".");
        Hold(Array.Empty<Key>());
        _failed = true;
        Failed = true;
        engine.Quit();
        return false;
    }

    // A player taps a button once it is enabled (a form waiting for the service shows none): the tap waits
    // for that, for the default time limit, and then goes ahead anyway.
    private bool Tappable(Engine engine, GameObject go, double now)
    {
        var button = ButtonOf(go);
        if (button is null || button.IsInteractable()) { _deadline = -1; return true; }
        if (_deadline < 0) { _deadline = now + 20; _realStarted = engine.RealTime; }
        if (now > _deadline && engine.RealTime - _realStarted > 20) { Log.Warning($"Script: {go.name} stayed disabled; tapped anyway."); _deadline = -1; return true; }
        WaitingOnGame = true;
        return false;
    }

    // The button an object is part of (itself or the nearest parent with one), if any.
    private static Selectable? ButtonOf(GameObject go)
    {
        Selectable? button = null;
        for (var t = go.transform; t is not null && button is null; t = t.parent) button = t.gameObject.GetComponent<Selectable>();
        return button;
    }

    // A tap on the middle of the object's rectangle.
    private bool Tap(GameObject go, string what)
    {
        if (Centre(go) is not { } at) return false;
        foreach (var down in new[] { true, true, true, false }) _touch.Enqueue((at, down));
        Log.Info($"Script: click {what} at {at.X:0},{at.Y:0}");
        return true;
    }

    // A press on one object, a slide over a few frames onto the other, and a release there.
    private bool Drag(GameObject from, GameObject to, string what)
    {
        if (Centre(from) is not { } a || Centre(to) is not { } b) return false;
        _touch.Enqueue((a, true));
        _touch.Enqueue((a, true));
        for (int i = 1; i <= 12; i++) _touch.Enqueue((Vector2.Lerp(a, b, i / 12f), true));
        _touch.Enqueue((b, true));
        _touch.Enqueue((b, false));
        Log.Info($"Script: drag {what}");
        return true;
    }

    private static Vector2? Centre(GameObject go)
    {
        if (go.transform is not RectTransform rt) return null;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) / 2);
    }

    // The active label that reads exactly this text (the button or tile a player reads it on).
    private static GameObject? FindText(string text)
    {
        foreach (var t in EngineObject.FindObjectsOfType<Text>())
            if (t.isActiveAndEnabled && t.text is { } s && string.Equals(s.Trim(), text, StringComparison.Ordinal)) return t.gameObject;
        return null;
    }

    // An action that took several frames is over: its keys go up and its clocks are cleared.
    private bool Done()
    {
        Hold(Array.Empty<Key>());
        _waitUntil = -1;
        _started = -1;
        _realStarted = -1;
        _deadline = -1;
        _sidestepUntil = -1;
        _stuck = 0;
        return true;
    }

    // Exactly these keys are down (fed from the script's own source, as the window feeds its keys).
    private void Hold(IReadOnlyCollection<Key> keys)
    {
        foreach (var k in _held.Where(k => !keys.Contains(k)).ToList()) { Keyboard.current.SetKey(k, false, Source); _held.Remove(k); }
        foreach (var k in keys) if (_held.Add(k)) Keyboard.current.SetKey(k, true, Source);
    }

    private static Key[]? ParseKeys(string names)
    {
        var keys = new List<Key>();
        foreach (var n in names.Split('+', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse<Key>(n, true, out var k) || k == Key.None) return null;
            keys.Add(k);
        }
        return keys.Count > 0 ? keys.ToArray() : null;
    }

    // walkto OBJECT DISTANCE [SECONDS], fight OBJECT [SECONDS]: steer the player with the movement keys.
    private bool Steer(Engine engine, bool fight, string arg, double now)
    {
        var parts = arg.Split(' ');
        int numbers = 0;
        while (numbers < parts.Length - 1 && numbers < (fight ? 1 : 2)
               && double.TryParse(parts[^(numbers + 1)], NumberStyles.Float, CultureInfo.InvariantCulture, out _)) numbers++;
        string target = string.Join(' ', parts[..^numbers]);
        double[] n = parts[^numbers..].Select(p => double.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
        double reach = fight ? 1.6 : n.Length > 0 ? n[0] : 1.5;
        double limit = fight ? (n.Length > 0 ? n[0] : 60) : (n.Length > 1 ? n[1] : 20);
        if (_started < 0)
        {
            _started = now;
            _realStarted = engine.RealTime;
            _lastProgress = now;
            _lastPlace = Vector3.Zero;
            Log.Info($"Script: {(fight ? "fight" : "walk to")} {target}");
        }
        var goal = Find(target);
        if (goal is null)
        {
            if (fight) return Done(); // the enemy is down
            return Fail(engine, $"no active object {target} to walk to");
        }
        var player = Bantaro.Game.Player.Controller.Player;
        if (OutOfTime(engine, now, limit))
        {
            // Where the player was left says why: fallen, held still by an attack, or stuck behind something.
            string where = !player ? "the player is not in the scene"
                : $"the player stands {Vector3.Distance(player!.transform.position, goal.transform.position):0.0} m from it at {player.transform.position:0.0}{(player.isAttacking ? ", held in an attack" : "")}";
            return Fail(engine, $"{(fight ? "could not defeat" : "could not reach")} {target} in {limit:0} s ({where})");
        }
        if (!player) { Hold(Array.Empty<Key>()); return false; } // not there yet, or between lives
        var from = player!.transform.position;
        var to = goal.transform.position;
        var flat = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        float distance = flat.Length();
        var keys = new List<Key>();
        if (distance > reach)
        {
            // Stuck against something for a second: step sideways for a moment. Round something big (a house)
            // the steps keep to one side and grow longer; after three the other side is tried.
            if ((from - _lastPlace).Length() > 0.25f) { _lastPlace = from; _lastProgress = now; }
            else if (now - _lastProgress > 1.0 && _sidestepUntil < now)
            {
                if (_stuck % 3 == 0) _sidestepSide = -_sidestepSide;
                _sidestepUntil = now + 0.7 * (1 + _stuck % 3);
                _stuck++;
                _lastProgress = now;
            }
            var way = Vector3.Normalize(flat);
            if (_sidestepUntil > now) way = Vector3.Normalize(way + _sidestepSide * 1.5f * new Vector3(-way.Z, 0, way.X));
            keys.AddRange(KeysTowards(way));
        }
        else if (!fight) return Done();
        // Attacks only within the sword's reach (about 2.4 m to a mob's middle): one started well short of the
        // enemy (which stops at its own striking distance) cuts the air.
        if (fight && distance <= reach + 0.5f)
        {
            // A player's rhythm: swings for 2.4 seconds, then a pause so the last swing ends (a skill is refused
            // while an attack runs), then a skill, K and L in turn; the item (I) when health runs low.
            double t = now - _started;
            double c = t % 3.0;
            if (c < 2.4 && c % 0.3 < 0.12) keys.Add(Key.J);
            if (c >= 2.6 && c < 2.72) keys.Add((int)(t / 3.0) % 2 == 0 ? Key.K : Key.L);
            if (Bantaro.Game.Player.playerstate.instance is { } state && state && state.currenthealth < 0.4f * state.maxhealth && t % 1.0 < 0.12)
                keys.Add(Key.I);
            if (keys.Count == 0 || distance > 0.8f) keys.AddRange(KeysTowards(Vector3.Normalize(flat)));
        }
        Hold(keys.Distinct().Where(k => (fight ? FightKeys : MoveKeys).Contains(k)).ToList());
        return false;
    }

    // The running action's limit has passed on the script's clock and in real time.
    private bool OutOfTime(Engine engine, double now, double limit) => now - _started > limit && engine.RealTime - _realStarted > limit;

    // The movement keys a player presses to go along a ground direction, seen from the camera.
    private static IEnumerable<Key> KeysTowards(Vector3 way)
    {
        var cam = Camera.main;
        var forward = cam ? cam!.transform.forward : Vector3.UnitZ;
        forward = new Vector3(forward.X, 0, forward.Z);
        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        float ahead = Vector3.Dot(way, forward), side = Vector3.Dot(way, right);
        if (ahead > 0.38f) yield return Key.W;
        if (ahead < -0.38f) yield return Key.S;
        if (side > 0.38f) yield return Key.D;
        if (side < -0.38f) yield return Key.A;
    }

    private static bool TextShown(string text)
    {
        foreach (var t in EngineObject.FindObjectsOfType<Text>())
            if (t.isActiveAndEnabled && t.text is { } s && s.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    private static GameObject? Find(string nameOrPath)
    {
        var go = GameObject.Find(nameOrPath);
        return go is not null && go.activeInHierarchy ? go : null;
    }

    private static (string, string) Split(string line)
    {
        int sp = line.IndexOf(' ');
        return sp < 0 ? (line, "") : (line[..sp], line[(sp + 1)..].Trim());
    }

    private static (string, double) TargetAndTimeout(string arg)
    {
        int sp = arg.LastIndexOf(' ');
        if (sp > 0 && double.TryParse(arg[(sp + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) return (arg[..sp], s);
        return (arg, 20);
    }

    private static double Num(string s, double fallback) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    // The player opens the newest mail and follows its link, as a browser would.
    private static async Task<string> OpenMail(string dataDir, string pattern)
    {
        var folder = Path.Combine(dataDir, "outbox");
        var mail = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.eml").OrderBy(f => f, StringComparer.Ordinal).LastOrDefault() : null;
        if (mail is null) return "failed: the outbox is empty";
        var link = Regex.Matches(await File.ReadAllTextAsync(mail), @"https?://\S+").Select(m => m.Value).FirstOrDefault(u => u.Contains(pattern, StringComparison.Ordinal));
        if (link is null) return "failed: no link with " + pattern + " in " + Path.GetFileName(mail);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        var reply = await http.GetAsync(link);
        var page = await reply.Content.ReadAsStringAsync();
        // A confirmation page with one form: press its button.
        var form = Regex.Match(page, "<form method=\"post\" action=\"([^\"]+)\">");
        if (!form.Success) return $"{link} -> {(int)reply.StatusCode}";
        var fields = Regex.Matches(page, "<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]*)\">")
            .ToDictionary(m => m.Groups[1].Value, m => System.Net.WebUtility.HtmlDecode(m.Groups[2].Value));
        var target = new Uri(new Uri(link), form.Groups[1].Value);
        var posted = await http.PostAsync(target, new FormUrlEncodedContent(fields));
        return $"{link} -> {(int)reply.StatusCode}, form {target.AbsolutePath} -> {(int)posted.StatusCode}";
    }
}
