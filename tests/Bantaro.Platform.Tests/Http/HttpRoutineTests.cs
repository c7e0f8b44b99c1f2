/*
 * Checks that a coroutine can yield an HTTP request while frames go on, and that it resumes on the
 * thread that steps the engine. Fetcher records its state at the moment it resumes, and its Update
 * counts the frames that pass while the request is open.
 */
using System.Collections;
using Bantaro.Platform.Http;
using Microsoft.AspNetCore.Builder;

namespace Bantaro.Platform.Tests.Http;

[Collection("Engine")]
public class HttpRoutineTests
{
    private sealed class Fetcher : Behaviour
    {
        public string Url = "";
        public HttpRequest? Request;
        public int FramesWaited;
        public int ResumedOnThread;
        public bool DoneWhenResumed;

        public IEnumerator Fetch()
        {
            Request = HttpRequest.Get(Url).SendWebRequest();
            yield return Request;
            DoneWhenResumed = Request.IsDone;
            ResumedOnThread = Environment.CurrentManagedThreadId;
        }

        /// <summary>
        /// The pattern is false while Request is null, so frames before the send are not counted.
        /// </summary>
        protected internal override void Update() { if (Request is { IsDone: false }) FramesWaited++; }
    }

    [Fact]
    public async Task A_routine_yields_a_request_and_resumes_on_the_main_thread_without_blocking_frames()
    {
        await using var server = await TestWebServer.Start(app => app.MapGet("/wait", async () => { await Task.Delay(300); return "done"; }));
        var engine = Engine.Start(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "bantaro-http-engine"), LogToFile = false });
        var f = new GameObject("fetcher").AddComponent<Fetcher>();
        f.Url = server.Origin + "/wait";
        var routine = f.StartCoroutine(f.Fetch());
        int mainThread = Environment.CurrentManagedThreadId;
        var started = DateTime.UtcNow;
        int frames = 0;
        // The deadline turns a routine that never resumes into a failed assert instead of a hang.
        while (!routine.IsDone && DateTime.UtcNow - started < TimeSpan.FromSeconds(10))
        {
            engine.Step(1f / 60f);
            frames++;
            // Lets real time pass for the 300 ms answer; at 5 ms or more per frame, at most about
            // 60 frames fit in that wait.
            Thread.Sleep(5);
        }
        Assert.True(routine.IsDone);
        Assert.True(f.DoneWhenResumed);
        Assert.Equal(mainThread, f.ResumedOnThread);
        Assert.Equal("done", f.Request!.Text);
        Assert.True(f.FramesWaited > 5, $"frames went on while waiting ({f.FramesWaited} of {frames})");
    }
}
