namespace Bantaro.Platform.Content;

/// <summary>One thing wrong in a content file: where (file and JSON path) and what.</summary>
public sealed record ContentProblem(ProblemLevel Level, string File, string Path, string Message)
{
    public override string ToString() => $"{File}: {Path}: {Message}";
}
