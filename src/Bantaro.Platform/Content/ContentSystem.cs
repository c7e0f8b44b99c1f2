using Bantaro.Platform.Json;

namespace Bantaro.Platform.Content;

/// <summary>
/// The content of one engine run: loaded resources (one instance per path and kind), the scene registry with
/// opened packs, and scene loads, which happen at the end of a frame.
/// </summary>
internal sealed class ContentSystem : EngineSystem
{
    private readonly Engine _engine = Engine.Current;
    private ContentLibrary? _library;
    private readonly Dictionary<(string file, int loader), EngineObject> _cache = new();
    private readonly Dictionary<(string path, Type type), EngineObject> _byRequest = new();
    private readonly HashSet<(string path, Type type)> _missing = new();
    private int _rescannedFrame = -1;
    private readonly Dictionary<string, GameObject> _templatesByFile = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadingData = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _sceneFiles;
    private readonly List<ScenePack> _packs = new();
    private readonly List<Action> _activations = new();
    private readonly List<SceneLoadOperation> _operations = new();

    public ContentLibrary Library => _library ??= new ContentLibrary(_engine.ContentRoot) { SceneExists = name => FindScene(name) is not null };

    // ---- resources ----

    public EngineObject? Load(string path, Type requested, bool quiet = false)
    {
        if (!Library.TryResolve(path, out _, out _, out var why))
        {
            Log.Warning($"Resources: refused \"{path}\": {why}.");
            return null;
        }
        path = path.TrimEnd('/');
        if (_byRequest.TryGetValue((path, requested), out var hit) && hit) return hit;
        if (_missing.Contains((path, requested))) return null; // said once; the folder does not change during a run
        if (typeof(Component).IsAssignableFrom(requested))
        {
            // A component of a template: the template's root carries it.
            var template = Load(path, typeof(GameObject), quiet) as GameObject;
            var component = template?.GetComponent(requested);
            if (template is not null && component is null && !quiet) Log.Warning($"Resources: the template \"{path}\" has no {requested.Name}.");
            return component;
        }
        bool failed = false;
        EngineObject? other = null;
        foreach (var file in Library.Candidates(path))
            foreach (var loader in ResourceLoaders.For(file.Extension))
            {
                if (!ResourceLoaders.Compatible(loader.Produces, requested)) continue;
                if (!_cache.TryGetValue((file.FullPath, loader.Id), out var obj) || !obj)
                {
                    try { obj = loader.Load(file); }
                    catch (ContentRefusedException) { failed = true; continue; }
                    catch (JsonFormatException e) { Log.Error($"Resources: cannot load \"{path}\": {(e.File is null ? e.InFile(file.DisplayPath) : e).Message}"); failed = true; continue; }
                    catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
                    {
                        Log.Error($"Resources: cannot load \"{path}\" ({file.DisplayPath}): {e.Message}");
                        failed = true;
                        continue;
                    }
                    if (obj is null) continue;
                    if (obj is Asset a) { a.ResourcePath = path; if (a.name.Length == 0) a.name = file.Name; }
                    _cache[(file.FullPath, loader.Id)] = obj;
                }
                if (requested.IsInstanceOfType(obj))
                {
                    _byRequest[(path, requested)] = obj;
                    return obj;
                }
                other ??= obj;
            }
        if (!failed && !quiet) _missing.Add((path, requested));
        if (!failed && !quiet)
            Log.Warning(other is not null
                ? $"Resources: \"{path}\" is a {other.GetType().Name}, not a {requested.Name}."
                : $"Resources: nothing at \"{path}\"{(requested == typeof(EngineObject) ? "" : $" that is a {requested.Name}")}.");
        return null;
    }

    public List<T> LoadAll<T>(string folder) where T : EngineObject
    {
        var list = new List<T>();
        foreach (var file in Library.FilesUnder(folder))
            if (Load(file.ResourcePath, typeof(T), quiet: true) is T t && !list.Contains(t)) list.Add(t);
        return list;
    }

    /// <summary>Builds a template file into a template object (never woken, never in a scene).</summary>
    public GameObject LoadTemplate(ResourceFile file)
    {
        if (_templatesByFile.TryGetValue(file.FullPath, out var done) && done) return done;
        var problems = new ContentProblems();
        var def = ContentChecks.Template(file, Library, problems);
        if (def is null) { problems.Report("Resources:"); throw new ContentRefusedException(); }
        var builder = new ObjectBuilder();
        var root = builder.BuildObject(def, null, template: true);
        // Known before its fields are set, so templates that name each other load once.
        _templatesByFile[file.FullPath] = root;
        builder.FillFields(Library, problems, (p, t) => Load(p, t));
        problems.Report("Resources:");
        return root;
    }

    /// <summary>Reads a data asset file: a new instance of its type, fields set, then its enable callback.</summary>
    public DataAsset LoadDataAsset(ResourceFile file)
    {
        var problems = new ContentProblems();
        var type = ContentChecks.DataAsset(file, Library, problems, out var fields);
        if (type is null) { problems.Report("Resources:"); throw new ContentRefusedException(); }
        if (!_loadingData.Add(file.FullPath))
        {
            Log.Error($"Resources: {file.DisplayPath} refers to itself through its fields.");
            throw new ContentRefusedException();
        }
        try
        {
            var asset = (DataAsset)Activator.CreateInstance(type)!;
            asset.name = file.Name;
            asset.ResourcePath = file.ResourcePath;
            var apply = new ContentProblems();
            FieldReader.ReadInto(fields, type, asset, "$.fields", ContentChecks.DataOptions(file.DisplayPath, Library, apply, apply: true, (p, t) => Load(p, t)));
            foreach (var w in problems.All) apply.Add(w);
            apply.Report("Resources:");
            asset.OnAfterDeserialize();
            asset.OnEnable();
            return asset;
        }
        finally { _loadingData.Remove(file.FullPath); }
    }

    // ---- scenes ----

    public IEnumerable<string> SceneNames
    {
        get
        {
            var names = new List<string>();
            foreach (var p in _packs) names.AddRange(p.SceneNames);
            names.AddRange(SceneFiles().Keys);
            return names.Distinct(StringComparer.Ordinal).OrderBy(n => n, StringComparer.Ordinal).ToList();
        }
    }

    private Dictionary<string, string> SceneFiles(bool rescan = false)
    {
        if (_sceneFiles is null || rescan)
        {
            var problems = new ContentProblems();
            _sceneFiles = Library.SceneFiles(problems);
            problems.Report("SceneManager:");
        }
        return _sceneFiles;
    }

    /// <summary>Where a scene of a name comes from: the latest open pack that has it, else the content folder.</summary>
    public SceneSource? FindScene(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        for (int i = _packs.Count - 1; i >= 0; i--)
            if (_packs[i].TryGetScene(name, out var text, out var entry))
                return new SceneSource(name, $"{Path.GetFileName(_packs[i].Path)}:{entry}", () => text);
        if (!SceneFiles().TryGetValue(name, out var file))
        {
            // A scene file may have been written since the last look; look again at most once a frame.
            if (_rescannedFrame == _engine.frameCount || !SceneFiles(rescan: true).TryGetValue(name, out file))
            {
                _rescannedFrame = _engine.frameCount;
                return null;
            }
        }
        return new SceneSource(name, Library.Display(file), () => File.ReadAllText(file));
    }

    internal void AddPack(ScenePack pack) { _packs.Remove(pack); _packs.Add(pack); }
    internal void RemovePack(ScenePack pack) => _packs.Remove(pack);

    /// <summary>Reads and checks a scene; null (with the problems logged) when it cannot be loaded.</summary>
    public PreparedScene? Prepare(SceneSource source, out string? error)
    {
        var problems = new ContentProblems();
        string text;
        try { text = source.Read(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read {source.Display}: {e.Message}";
            Log.Error($"SceneManager: {error}");
            return null;
        }
        var roots = ContentChecks.Scene(text, source.Display, Library, problems);
        problems.Report("SceneManager:");
        if (roots is null)
        {
            error = $"the scene \"{source.Name}\" was not loaded: {problems.Errors.First()}";
            Log.Error($"SceneManager: {error}");
            return null;
        }
        error = null;
        return new PreparedScene(source.Name, source.Display, roots);
    }

    /// <summary>Replaces the active scene with a checked one; kept objects stay. Creation callbacks run once it is whole.</summary>
    public Scene Activate(PreparedScene prepared)
    {
        var scene = _engine.ReplaceActiveScene(prepared.Name, prepared.Display);
        var problems = new ContentProblems();
        using (_engine.BeginConstruction())
        {
            var builder = new ObjectBuilder();
            foreach (var root in prepared.Roots) builder.BuildObject(root, null, template: false);
            builder.FillFields(Library, problems, (p, t) => Load(p, t));
        }
        problems.Report("SceneManager:");
        _engine.ActivateScene(scene);
        SceneManager.RaiseSceneLoaded(scene, LoadSceneMode.Single);
        return scene;
    }

    /// <summary>Queues a scene to replace the active one at the end of this frame.</summary>
    public bool QueueLoad(string name)
    {
        var source = FindScene(name);
        if (source is null) { Log.Error($"SceneManager: no scene named \"{name}\" in {Library.ScenesRoot} or an open pack."); return false; }
        QueueActivation(() =>
        {
            var prepared = Prepare(source, out _);
            if (prepared is not null) Activate(prepared);
        });
        return true;
    }

    private void QueueActivation(Action a)
    {
        _activations.Add(a);
        _engine.QueueSceneLoad(RunActivations);
    }

    private bool RunActivations()
    {
        var list = _activations.ToArray();
        _activations.Clear();
        foreach (var a in list)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "SceneManager scene load"); }
        }
        return true;
    }

    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        var source = FindScene(name);
        if (source is null)
        {
            op.Fail($"no scene named \"{name}\"");
            Log.Error($"SceneManager: no scene named \"{name}\" in {Library.ScenesRoot} or an open pack.");
            return op;
        }
        op.Source = source;
        _operations.Add(op);
        return op;
    }

    // Asynchronous loads read and check their file in the frame after the request, wait at 0.9 while activation
    // is held back, and replace the scene at the end of the frame in which activation is allowed.
    public override void Poll()
    {
        if (_operations.Count == 0) return;
        foreach (var op in _operations.ToArray())
        {
            if (op.Prepared is null)
            {
                op.progress = 0.1f;
                var prepared = Prepare(op.Source!, out var error);
                if (prepared is null) { op.Fail(error!); _operations.Remove(op); continue; }
                op.Prepared = prepared;
                op.progress = 0.9f;
            }
            if (op.allowSceneActivation)
            {
                _operations.Remove(op);
                QueueActivation(() =>
                {
                    Activate(op.Prepared);
                    op.Complete();
                });
            }
        }
    }
}

internal sealed record SceneSource(string Name, string Display, Func<string> Read);

internal sealed record PreparedScene(string Name, string Display, List<ObjectDef> Roots);

/// <summary>Thrown by a loader that has already logged why it refused a file.</summary>
internal sealed class ContentRefusedException : Exception { }
