using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Game.Tests.Core;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.Json;
using Bantaro.Platform.Rendering;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Play;

/// <summary>
/// Plays a headless stage through the keyboard and the touch screen as a player does: movement keys steered by
/// what the camera shows, attack and skill keys, taps on what is on screen. Nothing here sets game state.
/// </summary>
internal sealed class PlayerHands
{
    private static readonly object Source = new();
    private static readonly (Key[] keys, Vector2 stick)[] Directions = BuildDirections();
    private readonly Engine _engine;

    public PlayerHands(Engine engine) => _engine = engine;

    /// <summary>A save with a character made as the character choice makes it: fresh stats and the starting weapon.</summary>
    public static void NewCharacter(GameRun run, CharacterInfo.CharacterType character)
    {
        File.WriteAllText(run.PlayerFile, FieldJson.Serialize(DataAsset.CreateInstance<Playerdata>()));
        var save = run.AddSaveGame();
        var weapon = Resources.Load<Weapons>(character == CharacterInfo.CharacterType.Girl ? "Items/AklatNgKarunungan" : "Items/Kampilan")!;
        Assert.True(save.CreateCharacter(character, weapon));
        EngineObject.Destroy(save.gameObject);
        run.Engine.Run(1);
    }

    public void Frames(int n) => _engine.Run(n);

    /// <summary>A key pressed for one frame and let go.</summary>
    public void Tap(Key key)
    {
        Keyboard.current.SetKey(key, true, Source);
        _engine.Run(1);
        Keyboard.current.SetKey(key, false, Source);
        _engine.Run(1);
    }

    /// <summary>Holds a key for some seconds of frames.</summary>
    public void Hold(Key key, float seconds)
    {
        Keyboard.current.SetKey(key, true, Source);
        _engine.Run(Math.Max(1, (int)(seconds * 60)));
        Keyboard.current.SetKey(key, false, Source);
        _engine.Run(1);
    }

    /// <summary>
    /// Walks with the movement keys toward a point, choosing each frame the key pair whose direction on screen
    /// points nearest to it. True once within the distance.
    /// </summary>
    public bool WalkTowards(Func<Vector3> target, float within, int maxFrames = 1200)
    {
        try
        {
            for (int f = 0; f < maxFrames; f++)
            {
                var player = Controller.Player;
                var cam = Camera.main;
                if (!player || !cam) { _engine.Run(1); continue; }
                var to = target() - player!.transform.position;
                to.Y = 0;
                if (to.Length() <= within) return true;
                SteerKeys(cam!, to);
                _engine.Run(1);
            }
            return false;
        }
        finally
        {
            foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D }) Keyboard.current.SetKey(k, false, Source);
            _engine.Run(1);
        }
    }

    // Holds the key pair whose direction on screen points nearest to a ground direction, and lets go of the rest.
    private static void SteerKeys(Camera cam, Vector3 to)
    {
        var forward = Flat(cam.transform.forward);
        var right = Flat(cam.transform.right);
        var best = Directions.MaxBy(d => Vector3.Dot(Vector3.Normalize(d.stick.Y * forward + d.stick.X * right), Vector3.Normalize(to)));
        foreach (var (keys, _) in Directions) foreach (var k in keys) Keyboard.current.SetKey(k, keys == best.keys, Source);
        foreach (var k in best.keys) Keyboard.current.SetKey(k, true, Source);
    }

    /// <summary>
    /// A player pressing on at a target: the movement keys held towards it and the attack key pressed again every
    /// <paramref name="every"/> seconds, over frames of the given lengths (a loaded window's are long and uneven).
    /// True once <paramref name="done"/> holds; false when the seconds run out first.
    /// </summary>
    public bool PressOn(Func<Vector3> target, Key attack, float every, Func<float> frame, float seconds, Func<bool> done)
    {
        float t = 0f;
        try
        {
            while (t < seconds)
            {
                if (done()) return true;
                var player = Controller.Player;
                var cam = Camera.main;
                if (player && cam)
                {
                    var to = target() - player!.transform.position;
                    to.Y = 0;
                    if (to.LengthSquared() > 1e-6f) SteerKeys(cam!, to);
                }
                Keyboard.current.SetKey(attack, t % every < every * 0.4f, Source);
                float dt = frame();
                _engine.Run(1, dt);
                t += dt;
            }
            return done();
        }
        finally
        {
            foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D, attack }) Keyboard.current.SetKey(k, false, Source);
            _engine.Run(1);
        }
    }

    /// <summary>Closes in on a living target and presses the keys in turn until it is gone; false when time runs out.</summary>
    public bool Fight(Func<GameObject?> target, Key[] keys, int maxPresses = 60)
    {
        for (int i = 0; i < maxPresses; i++)
        {
            var t = target();
            if (!t) return true;
            if (!WalkTowards(() => t!.transform.position, 1.5f, 600)) continue;
            Tap(keys[i % keys.Length]);
            _engine.Run(40);
        }
        return !target();
    }

    /// <summary>Taps an object on screen where a player sees it, as a touch of two frames.</summary>
    public void TapOn(GameObject go)
    {
        Assert.True(go.activeInHierarchy, $"{go.name} is not on screen");
        var rt = (RectTransform)go.transform;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var at = RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) / 2);
        Touchscreen.current.SetTouch(0, at, true);
        _engine.Run(2);
        Touchscreen.current.SetTouch(0, at, false);
        _engine.Run(2);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    private static (Key[], Vector2)[] BuildDirections()
    {
        var list = new List<(Key[], Vector2)>();
        foreach (var (v, h) in new[] { (Key.W, 1), (Key.S, -1), (Key.None, 0) }.SelectMany(a => new[] { (Key.D, 1), (Key.A, -1), (Key.None, 0) }, (a, b) => (a, b)))
        {
            if (v.Item1 == Key.None && h.Item1 == Key.None) continue;
            var keys = new[] { v.Item1, h.Item1 }.Where(k => k != Key.None).ToArray();
            list.Add((keys, new Vector2(h.Item2, v.Item2)));
        }
        return list.ToArray();
    }
}
