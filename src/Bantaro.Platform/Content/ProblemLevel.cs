namespace Bantaro.Platform.Content;

/// <summary>An error refuses a file; a warning is logged and the file is used.</summary>
public enum ProblemLevel { Warning, Error }
