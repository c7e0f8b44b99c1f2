using Bantaro.Platform;
using Bantaro.Platform.Http;

namespace Bantaro.Game.Stages;

/// <summary>One web request of the chapter-pack loader, as the loader sees it; tests stand in their own.</summary>
public abstract class PackFetch : IDisposable
{
    public abstract bool IsDone { get; }
    /// <summary>No connection error and a status below 400.</summary>
    public abstract bool Succeeded { get; }
    public abstract string Text { get; }
    public abstract long Received { get; }
    public abstract void Abort();
    public virtual void Dispose() => Abort();

    /// <summary>Starts a GET; with a path the body goes straight to that file, which is removed when it does not succeed.</summary>
    public static PackFetch Start(string url, int timeoutSeconds, string? path) =>
        Override?.Invoke(url, timeoutSeconds, path) ?? new HttpPackFetch(url, timeoutSeconds, path);

    /// <summary>Stands in for the network in tests.</summary>
    [ClearOnReset] internal static Func<string, int, string?, PackFetch>? Override;

    private sealed class HttpPackFetch : PackFetch
    {
        private readonly HttpRequest _request;

        public HttpPackFetch(string url, int timeout, string? path)
        {
            _request = HttpRequest.Get(url);
            _request.TimeoutSeconds = timeout;
            if (path is not null) _request.DownloadToFile(path);
            _request.SendWebRequest();
        }

        public override bool IsDone => _request.IsDone;
        public override bool Succeeded => _request.Result == HttpResult.Success && _request.StatusCode < 400;
        public override string Text => _request.Text;
        public override long Received => _request.DownloadedBytes;
        public override void Abort() => _request.Abort();
        public override void Dispose() => _request.Dispose();
    }
}
