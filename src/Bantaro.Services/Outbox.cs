using System.Text;
using Bantaro.Platform;

namespace Bantaro.Services;

/// <summary>Mail "sent" by the service: one text file per message in the outbox folder of the data folder.</summary>
public sealed class Outbox
{
    public string Folder { get; }
    private int _counter;

    public Outbox(string dataDir) { Folder = Path.Combine(dataDir, "outbox"); }

    public sealed record Mail(string To, string Subject, string Body, string Path);

    /// <summary>Writes a message (atomically: a temporary file renamed into place) and returns it.</summary>
    public Mail Send(string to, string subject, string body, DateTime utcNow)
    {
        var name = $"{utcNow:yyyyMMddTHHmmssfff}-{Interlocked.Increment(ref _counter):D4}-{Guid.NewGuid():N}.eml";
        var path = System.IO.Path.Combine(Folder, name);
        var text = new StringBuilder()
            .Append("To: ").Append(to.Replace("\r", "").Replace("\n", "")).Append("\r\n")
            .Append("Subject: ").Append(subject).Append("\r\n")
            .Append("Date: ").Append(utcNow.ToString("R")).Append("\r\n")
            .Append("Content-Type: text/plain; charset=utf-8\r\n\r\n")
            .Append(body).Append("\r\n").ToString();
        AtomicFile.WriteAllText(path, text);
        return new Mail(to, subject, body, path);
    }

    /// <summary>The messages in the folder, oldest first.</summary>
    public IReadOnlyList<string> List() =>
        Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*.eml").OrderBy(f => f, StringComparer.Ordinal).ToList() : Array.Empty<string>();
}
