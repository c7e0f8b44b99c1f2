/*
 * Times the engine core with 2,000 objects, first stepping frames and then loading a scene from
 * JSON. Run gives both measurements one temporary folder and prints their results, reading
 * ColdLoadMs after SceneLoad has set it. Frame builds its objects in code, while SceneLoad writes
 * the text from BigScene to disk and loads it repeatedly. Both use Spinner, which BigScene refers
 * to by its full type name.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Bantaro.Platform;

namespace Bantaro.Bench.Core;

/// <summary>
/// Engine figures: one headless frame with 2,000 objects, each with an every-frame component and a waiting
/// routine (target under 1 ms), and loading a scene of 2,000 objects from JSON (target under 200 ms).
/// </summary>
public static class CoreBench
{
    public const int Objects = 2000;

    /// <summary>The first load of the run, with type lookups and code not yet warm.</summary>
    public static double ColdLoadMs { get; private set; }

    public static void Run()
    {
        var data = Directory.CreateTempSubdirectory("bantaro-bench-").FullName;
        try
        {
            var (mean, p95) = Frame(Path.Combine(data, "frame"));
            Console.WriteLine($"core frame, {Objects} objects with an every-frame component and a waiting routine: mean {mean:F3} ms, p95 {p95:F3} ms (target < 1 ms)");
            var (loadMean, loadMin) = SceneLoad(data);
            Console.WriteLine($"scene load from JSON, {Objects} objects: mean {loadMean:F1} ms, best {loadMin:F1} ms, first of the run {ColdLoadMs:F1} ms (target < 200 ms)");
        }
        finally
        {
            // The check covers a failure before an engine was started. Quitting comes before the
            // delete so that the engine is done with the folder.
            if (Engine.HasCurrent) Engine.Current.Quit();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    public static (double mean, double p95) Frame(string dataDir, int frames = 600)
    {
        var engine = Engine.Start(new EngineOptions { DataDir = dataDir, ContentRoot = dataDir, LogToFile = false });
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Spinner>();
        }
        engine.Run(300); // let tiered compilation settle before timing
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            engine.Step(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // After sorting, index 570 of 600 is the p95. Zero frames would throw in Average.
        Array.Sort(times);
        return (times.Average(), times[(int)(frames * 0.95)]);
    }

    public static (double mean, double best) SceneLoad(string dataDir, int runs = 10)
    {
        var root = Path.Combine(dataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        // The file name must match the "Big" passed to LoadSceneNow, and the content root must be
        // the folder above Scenes.
        File.WriteAllText(Path.Combine(root, "Scenes", "Big.json"), BigScene());
        Engine.Start(new EngineOptions { DataDir = dataDir, ContentRoot = root, LogToFile = false });
        var cold = Stopwatch.StartNew();
        var error = SceneManager.LoadSceneNow("Big");
        ColdLoadMs = cold.Elapsed.TotalMilliseconds;
        if (error is not null) throw new InvalidOperationException(error);
        for (int i = 0; i < 3; i++) { Engine.Current.Step(1f / 60f); SceneManager.LoadSceneNow("Big"); } // let the JIT settle
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // Loads happen between frames; the frame also clears what the previous load left behind.
            Engine.Current.Step(1f / 60f);
            // Collecting before the stopwatch starts keeps garbage from the previous load out of
            // this sample.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var sw = Stopwatch.StartNew();
            SceneManager.LoadSceneNow("Big");
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // An exact count catches missing objects as well as ones left over from an earlier load.
        if (SceneManager.GetActiveScene().GetRootGameObjects().Count != Objects) throw new InvalidOperationException("the scene did not load whole");
        return (times.Average(), times.Min());
    }

    private static string BigScene()
    {
        var sb = new StringBuilder("{\"objects\":[\n");
        for (int i = 0; i < Objects; i++)
        {
            if (i > 0) sb.Append(",\n");
            // Objects form a grid 50 wide: number 123 sits at [23,0,2] with a rotation of 123
            // degrees.
            sb.Append($"{{\"name\":\"o{i}\",\"tag\":\"Enemy\",\"position\":[{i % 50},0,{i / 50}],\"rotation\":[0,{i % 360},0],");
            // Speed is the remainder by 7 followed by .5, so object 123 gets 4.5. Each target
            // names the next object, which the loader has not reached yet, and the last one wraps
            // round to o0.
            sb.Append($"\"components\":[{{\"type\":\"Bantaro.Bench.Core.Spinner\",\"fields\":{{\"speed\":{i % 7}.5,\"label\":\"spinner {i}\",\"target\":\"o{(i + 1) % Objects}\",\"steps\":[1,2,3]}}}}]}}");
        }
        return sb.Append("\n]}").ToString();
    }
}

/// <summary>An every-frame component with a routine that waits most of the time.</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>
    /// These public field names are the keys BigScene writes under "fields", so rename them in both
    /// places.
    /// </summary>
    public float speed = 1f;
    public string label = "";
    public GameObject? target;
    public List<int> steps = new();
    private float _angle;

    protected internal override void Start() => StartCoroutine(Pulse());
    protected internal override void Update() => _angle += speed * Time.deltaTime;

    private IEnumerator Pulse()
    {
        // One wait object serves each pass, avoiding an allocation per wait. At 1/60 s a step, the
        // routine wakes about every 30 frames and never finishes by itself.
        var wait = new WaitForSeconds(0.5f);
        while (true) yield return wait;
    }
}
