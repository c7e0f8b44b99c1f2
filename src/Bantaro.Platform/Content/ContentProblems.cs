namespace Bantaro.Platform.Content;

/// <summary>Problems gathered while reading content; errors refuse the file, warnings are logged.</summary>
public sealed class ContentProblems
{
    private readonly List<ContentProblem> _list = new();

    public IReadOnlyList<ContentProblem> All => _list;
    public bool HasErrors => _list.Exists(p => p.Level == ProblemLevel.Error);
    public IEnumerable<ContentProblem> Errors => _list.Where(p => p.Level == ProblemLevel.Error);

    public void Error(string file, string path, string message) => _list.Add(new(ProblemLevel.Error, file, path, message));
    public void Warning(string file, string path, string message) => _list.Add(new(ProblemLevel.Warning, file, path, message));
    public void Add(ContentProblem p) => _list.Add(p);

    /// <summary>Sends every problem to the log with a prefix ("SceneManager:").</summary>
    public void Report(string prefix)
    {
        foreach (var p in _list)
        {
            if (p.Level == ProblemLevel.Error) Log.Error($"{prefix} {p}");
            else Log.Warning($"{prefix} {p}");
        }
    }
}
