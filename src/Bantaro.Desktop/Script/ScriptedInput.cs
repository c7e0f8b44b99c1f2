using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Bantaro.Desktop.Passes;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;

namespace Bantaro.Desktop.Script;

/// <summary>
/// Plays a script of player actions into the platform's input devices (taps on named objects, typed text,
/// keys), waits for objects and scenes, takes screenshots, and quits at its end: window tests act as a
/// player without touching the window system. Lines: <c>wait SECONDS</c>, <c>waitfor OBJECT [SECONDS]</c>,
/// <c>scene NAME [SECONDS]</c>, <c>click OBJECT</c>, <c>type TEXT</c>, <c>key NAME</c>, <c>shot FILE</c>,
/// <c>openmail PATTERN</c> (fetches the first link matching the pattern in the newest mail of the outbox),
/// <c>resize WIDTHxHEIGHT</c> (the window, as a player dragging its border; the next line waits a frame),
/// <c>log TEXT</c>, <c>quit</c>. Objects are names or paths of active objects; '#' starts a comment.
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
    private int _pressFrames;
    private Vector2 _pressAt;
    private string? _pendingShot;
    private Task<string>? _mailFetch;
    private bool _failed;

    public int Order => int.MaxValue;

    public void BeforeStep(Engine engine, int width, int height)
    {
        if (ScriptPath is null || _failed) return;
        _lines ??= File.ReadAllLines(ScriptPath).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var ts = Touchscreen.current;
        if (_pressFrames > 0)
        {
            // down for two frames, then up for one: a tap the pointer events see as press and release
            _pressFrames--;
            ts.SetTouch(0, _pressAt, _pressFrames > 0);
            Mouse.current.position.SetValue(_pressAt, Source);
            return;
        }
        while (_next < _lines.Count && Run(engine, _lines[_next])) _next++;
    }

    // Runs one line; false keeps it for the next frame (waiting).
    private bool Run(Engine engine, string line)
    {
        var (cmd, arg) = Split(line);
        double now = engine.RealTime;
        switch (cmd)
        {
            case "wait":
                if (_waitUntil < 0) { _waitUntil = now + Num(arg, 1); return false; }
                if (now < _waitUntil) return false;
                _waitUntil = -1;
                return true;
            case "waitfor":
            case "scene":
            {
                var (target, secs) = TargetAndTimeout(arg);
                bool ok = cmd == "scene" ? SceneManager.GetActiveScene().name == target : Find(target) is not null;
                if (ok) { _deadline = -1; return true; }
                if (_deadline < 0) _deadline = now + secs;
                if (now > _deadline) return Fail(engine, $"gave up waiting for {cmd} {target}");
                return false;
            }
            case "click":
            {
                var go = Find(arg);
                if (go is null) return Fail(engine, $"no active object {arg} to click");
                if (go.transform is not RectTransform rt) return Fail(engine, $"{arg} has no rectangle");
                var corners = new Vector3[4];
                rt.GetWorldCorners(corners);
                var centre = (corners[0] + corners[2]) / 2;
                _pressAt = RectTransformUtility.WorldToScreenPoint(null, centre);
                _pressFrames = 3;
                Touchscreen.current.SetTouch(0, _pressAt, true);
                Log.Info($"Script: click {arg} at {_pressAt.X:0},{_pressAt.Y:0}");
                _next++;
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
                if (_mailFetch is null) { _mailFetch = OpenMail(engine.DataDir, arg); return false; }
                if (!_mailFetch.IsCompleted) return false;
                var result = _mailFetch.IsFaulted ? "failed: " + _mailFetch.Exception!.GetBaseException().Message : _mailFetch.Result;
                _mailFetch = null;
                Log.Info("Script: mail link " + result);
                return !result.StartsWith("failed") || Fail(engine, "could not open the mail link: " + result);
            case "resize":
            {
                var wh = arg.Split('x', 'X');
                if (wh.Length != 2 || !int.TryParse(wh[0], out var rw) || !int.TryParse(wh[1], out var rh)) return Fail(engine, "resize needs WIDTHxHEIGHT");
                Raylib_cs.Raylib.SetWindowSize(rw, rh);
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
        WindowHost.SaveScreenshot(_pendingShot);
        _pendingShot = null;
    }

    private bool Fail(Engine engine, string why)
    {
        Log.Error("Script: " + why + ".");
        _failed = true;
        engine.Quit();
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
