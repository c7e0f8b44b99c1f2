namespace Bantaro.Platform;

/// <summary>Where an engine run keeps its data and finds its content.</summary>
public sealed class EngineOptions
{
    /// <summary>The data folder (saves, preferences, cloud database, outbox, log). Null: the user's data folder.</summary>
    public string? DataDir { get; set; }
    /// <summary>The content root. Null: the "content" folder next to the program.</summary>
    public string? ContentRoot { get; set; }
    /// <summary>Write the log file into the data folder.</summary>
    public bool LogToFile { get; set; } = true;
    /// <summary>No window: draw passes are skipped.</summary>
    public bool Headless { get; set; } = true;
    /// <summary>Write saves on a worker thread (<see cref="BackgroundWrites"/>) instead of in the frame that saves.</summary>
    public bool BackgroundSaves { get; set; }

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "bantaro");
    }

    public static string DefaultContentRoot() => Path.Combine(AppContext.BaseDirectory, "content");
}
