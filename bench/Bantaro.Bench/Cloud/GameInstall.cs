/*
 * Runs one headless game install as a scripted client and turns the outcome into an exit code.
 * RunInstall strips the options from the arguments, starts a session, waits for the gateway to
 * initialise, then reads the remaining words from left to right as actions with their operands.
 * The actions share the session's SaveGame and gateway, so a login affects the save or show that
 * follows. Game routines advance as Pump steps the engine, and RunToEnd combines the two to wait
 * for a routine's callback. The exit code is 0 without failures, 1 with some, and 2 for a failed
 * start or an unknown action.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Bantaro.Desktop;
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;
using PlatformHttp = Bantaro.Platform.Http;

namespace Bantaro.Bench.Cloud;

/// <summary>
/// One game install as a process of its own: the real program started headless on its own data folder and
/// pointed at a service with --service, then driven through the save and gateway routines the menus call.
/// "install --data-dir DIR --service URL [--outbox DIR] ACTION..." with the actions
/// signup EMAIL NAME PASSWORD | verify | login NAME PASSWORD | save POINTS GOLD | show | leaderboard |
/// wait-gold SECONDS | attack UID. Each prints one line "install: ACTION: ..." (used by bench/cloud-two-installs.sh).
/// </summary>
public static class GameInstall
{
    public static int RunInstall(string[] args)
    {
        var list = args.ToList();
        // Removes the flag together with its value, so that what stays in the list is purely the
        // action script. A flag that is absent, or is the last word with no value after it, gives
        // null and leaves the list unchanged.
        string? Take(string flag)
        {
            int i = list.IndexOf(flag);
            if (i < 0 || i + 1 >= list.Count) return null;
            var v = list[i + 1];
            list.RemoveRange(i, 2);
            return v;
        }
        var dataDir = Take("--data-dir") ?? throw new ArgumentException("--data-dir is needed");
        var service = Take("--service") ?? throw new ArgumentException("--service is needed");
        var outbox = Take("--outbox");
        Log.ConsoleLevel = LogLevel.Warning;
        var appliedGold = new List<string>();
        Log.Message += (_, m) => { if (m.Contains("pending Gold", StringComparison.Ordinal)) lock (appliedGold) appliedGold.Add(m); };

        var cmd = Bantaro.Desktop.CommandLine.Parse(new[] { "--headless", "--data-dir", dataDir, "--service", service });
        using var session = GameSession.Start(cmd, headless: true);
        if (!session.Started) { Console.WriteLine("install: the game did not start: " + session.StartError); return 2; }
        var engine = session.Engine;
        // Pump returns nothing, so the script goes on after 20 s whether or not initialisation has
        // completed.
        Pump(engine, () => FirebaseManager.Instance && FirebaseManager.Instance!.InitializationComplete, 20);
        int failures = 0;
        for (int i = 0; i < list.Count; i++)
        {
            string action = list[i];
            // Moves the loop's own index, so operands are consumed in the order of the calls and
            // the loop resumes at the next action. For "save 50 20 show", i goes from 0 to 2 and
            // the next pass reads "show". A missing operand throws an out-of-range exception.
            string Arg() => list[++i];
            var save = SaveGame.Instance!;
            var gateway = FirebaseManager.Instance!;
            switch (action)
            {
                case "signup":
                {
                    string email = Arg(), name = Arg(), password = Arg();
                    var (ok, error) = RunToEnd(engine, done => save.SignupFirebase(email, name, password, (o, e) => done(o, e)));
                    Report(ref failures, ok, $"signup {name}: {(ok ? "ok" : error)}");
                    break;
                }
                case "verify":
                {
                    // This action needs --outbox, as the link comes from a mail file there. The
                    // page behind the link holds a form, and its token must be posted back to
                    // complete the step.
                    var link = NewestLink(outbox!, "verify-email");
                    var page = PlatformHttp.HttpRequest.Get(link).SendAsync().GetAwaiter().GetResult();
                    // The token is unescaped from HTML here and escaped again for the form body
                    // below: "a&amp;b" in the page becomes "a&b", then "a%26b". Without a match
                    // the token is an empty string.
                    var token = System.Net.WebUtility.HtmlDecode(Regex.Match(page.Text, "name=\"token\" value=\"([^\"]*)\"").Groups[1].Value);
                    var form = PlatformHttp.HttpRequest.Post(link.Split('?')[0], System.Text.Encoding.UTF8.GetBytes("token=" + Uri.EscapeDataString(token)), "application/x-www-form-urlencoded").SendAsync().GetAwaiter().GetResult();
                    Report(ref failures, form.StatusCode == 200, $"verify: HTTP {form.StatusCode}");
                    break;
                }
                case "login":
                {
                    string name = Arg(), password = Arg();
                    var (ok, error) = RunToEnd(engine, done => save.LoginFirebaseByUsername(name, password, (o, e) => done(o, e)));
                    var r = save.playerData!;
                    Report(ref failures, ok, $"login {name}: {(ok ? $"uid {gateway.CurrentUid}, points {r.Points}, gold {r.Gold}, level {r.Level}" : error)}");
                    break;
                }
                case "save":
                {
                    var r = save.playerData!;
                    // Operands are read as points, then gold. The record is changed in place and
                    // passed to SaveData before SyncNow runs, and the line printed afterwards
                    // shows the values the record holds by then.
                    r.Points = int.Parse(Arg());
                    r.Gold = int.Parse(Arg());
                    r.Level = 7;
                    save.SaveData(r);
                    var (ok, error) = RunToEnd(engine, done => save.SyncNow((o, e) => done(o, e)));
                    Report(ref failures, ok, $"save: points {r.Points}, gold {r.Gold}, level {r.Level}: {(ok ? "synced" : error)}");
                    break;
                }
                case "show":
                {
                    var r = save.playerData!;
                    Console.WriteLine($"install: show: points {r.Points}, gold {r.Gold}, level {r.Level}");
                    break;
                }
                case "leaderboard":
                {
                    // The callback delivers just a list, so a non-null list is the sign of
                    // success. An empty leaderboard passes, while a null list or a timeout counts
                    // as a failure.
                    List<FirebaseManager.LeaderboardEntry>? rows = null;
                    RunToEnd(engine, done => gateway.FetchLeaderboard(10, l => { rows = l; done(true, null); }));
                    Report(ref failures, rows is not null, "leaderboard: " + (rows is null ? "failed" : string.Join(", ", rows.Select(e => $"{e.username} {e.points}"))));
                    break;
                }
                case "wait-gold":
                {
                    double seconds = double.Parse(Arg(), System.Globalization.CultureInfo.InvariantCulture);
                    int before = save.playerData!.Gold;
                    Console.WriteLine($"install: wait-gold: waiting {seconds} s with gold {before}");
                    // The condition is never true, so the engine runs for the whole period and can
                    // apply credits that arrive meanwhile.
                    Pump(engine, () => false, seconds);
                    // The gold figures span this wait, but the credit count covers matching log
                    // messages since the process began. The list is locked here and in the log
                    // handler.
                    lock (appliedGold)
                        Console.WriteLine($"install: wait-gold: gold {before} -> {save.playerData!.Gold}; credits applied {appliedGold.Count(m => m.Contains("live sync", StringComparison.Ordinal))} time(s)");
                    break;
                }
                case "attack":
                {
                    // Straight at the API with this install's own sign-in: another player's document.
                    var other = new DocumentRef("players", Arg());
                    using var api = new CloudServiceClient(() => service, Path.Combine(dataDir, CloudServiceClient.SessionFileName));
                    var seen = api.GetAsync(other).GetAwaiter().GetResult();
                    Console.WriteLine($"install: attack: read {other} shows only [{string.Join(", ", seen.Data.Keys.Order())}]");
                    // Each write targets another player's document and is expected to be refused.
                    // A call that returns normally adds a failure, so three accepted writes add
                    // three; a CloudException is the passing result, and other exceptions end the
                    // run.
                    foreach (var (what, call) in new (string, Func<Task>)[]
                    {
                        ("merge points", () => api.SetAsync(other, new Dictionary<string, object?> { ["points"] = 999999 }, merge: true)),
                        ("replace save", () => api.SetAsync(other, new Dictionary<string, object?> { ["saveData"] = "{}" })),
                        ("update gold credits", () => api.UpdateAsync(other, "pendingGoldCredits", FieldValue.Delete)),
                    })
                    {
                        try
                        {
                            call().GetAwaiter().GetResult();
                            failures++;
                            Console.WriteLine($"install: attack: {what}: ACCEPTED");
                        }
                        catch (CloudException e) { Console.WriteLine($"install: attack: {what}: refused ({e.Code})"); }
                    }
                    break;
                }
                default:
                    Console.WriteLine("install: unknown action " + action);
                    return 2;
            }
        }
        return failures == 0 ? 0 : 1;
    }

    private static void Report(ref int failures, bool ok, string line)
    {
        if (!ok) failures++;
        Console.WriteLine("install: " + line);
    }

    private static string NewestLink(string outbox, string path)
    {
        // The newest mail is the last by ordinal file name, so this relies on names that sort by
        // time. An empty outbox throws, and a mail without a matching link gives an empty string.
        var mail = Directory.GetFiles(outbox, "*.eml").OrderBy(f => f, StringComparer.Ordinal).Last();
        return Regex.Match(File.ReadAllText(mail), @"https?://\S*" + Regex.Escape(path) + @"\S*").Value;
    }

    // Steps the engine in real time until the condition holds or the time is up.
    private static void Pump(Engine engine, Func<bool> until, double seconds)
    {
        // Each step advances the game by 1/60 s, and sleeping keeps it level with the wall clock:
        // after 120 frames at 1.95 s it sleeps 50 ms. When behind, it steps without sleeping. A
        // condition that already holds costs no frame.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (!until() && clock.Elapsed.TotalSeconds < seconds)
        {
            engine.Step(1f / 60f);
            frames++;
            double ahead = frames / 60.0 - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }

    private static (bool ok, string? error) RunToEnd(Engine engine, Func<Action<bool, string?>, IEnumerator> routine)
    {
        // SaveGame hosts the coroutine even when the routine belongs to the gateway. The separate
        // done flag tells a reported failure from a routine that has not called back within 60 s.
        bool done = false, ok = false;
        string? error = null;
        SaveGame.Instance!.StartCoroutine(routine((o, e) => { ok = o; error = e; done = true; }));
        Pump(engine, () => done, 60);
        return done ? (ok, error) : (false, "timed out");
    }
}
