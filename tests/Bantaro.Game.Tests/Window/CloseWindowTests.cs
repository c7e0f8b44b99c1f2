/*
 * Starts the game on an X server of its own, asks its windows to close as a window manager would,
 * and checks that it exits quickly, with code 0 and its preferences on disk. XServer launches
 * Xvfb, learns the display number from it and sends the close request through libX11. The order
 * matters: server, game, ready message in the output, then the request. The stopwatch starts just
 * before the request is sent.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bantaro.Game.Tests.Window;

/// <summary>The window's close button (the window manager's close request) saves and quits like SIGTERM.</summary>
[Collection("Engine")] // a heavy window run: kept apart from the timed engine tests
public class CloseWindowTests
{
    [Fact]
    public void Closing_the_window_quits_within_two_seconds_and_keeps_the_preferences()
    {
        // A private server is needed because the request goes to every top-level window on the
        // display; on a shared one it would reach other programs.
        if (WindowRun.SkipReason() is { } why || !File.Exists("/usr/bin/Xvfb")) { Console.WriteLine("skipped: no display server to own"); return; }
        using var server = XServer.Start();
        var data = Directory.CreateTempSubdirectory("bantaro-close-").FullName;
        // Declared after the server, so it is disposed first, while its display still exists.
        using var run = WindowRun.StartOn(server.Display, "last.png", "--data-dir", data, "--script", WindowRun.Fixture("Window/ResizeThenWait.script"));
        Assert.True(run.WaitForOutput("FirebaseManager: ready.", 60_000), run.Output);
        Thread.Sleep(1500);
        var clock = Stopwatch.StartNew();
        int sent = server.AskEveryWindowToClose();
        Assert.True(sent > 0, "no window on the display");
        // The wait is longer than the 2.5 s allowed below, so a slow exit is reported with its
        // measured time and only a hang fails here.
        Assert.True(run.WaitForExit(10_000), "still running 10 s after the close request\n" + run.Output);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2.5), $"closing took {clock.Elapsed.TotalSeconds:0.0} s\n{run.Output}");
        Assert.True(run.ExitCode == 0, run.Output);
        // Read only after the exit, so whatever the closing game saved is already in the file.
        Assert.Contains("\"Bantaro.WindowWidth\": 1100", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    /// <summary>An X server of the test's own, and the close request a window manager sends (WM_DELETE_WINDOW).</summary>
    private sealed class XServer : IDisposable
    {
        private readonly Process _xvfb;
        public string Display { get; }

        private XServer(Process p, string display) { _xvfb = p; Display = display; }

        public static XServer Start()
        {
            var psi = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // "-displayfd 1" lets Xvfb choose a free display number and write it to standard
            // output, so parallel servers do not clash over a fixed one.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // Blocks until Xvfb reports its number, which it does once it accepts connections. A
            // null line means that it ended without one. The number 5 becomes display ":5".
            var line = p.StandardOutput.ReadLine();
            if (line is null || !int.TryParse(line.Trim(), out var n)) { p.Kill(); throw new InvalidOperationException("Xvfb gave no display"); }
            return new XServer(p, ":" + n);
        }

        public int AskEveryWindowToClose()
        {
            var dpy = XOpenDisplay(Display);
            if (dpy == IntPtr.Zero) throw new InvalidOperationException("cannot open " + Display);
            try
            {
                var root = XDefaultRootWindow(dpy);
                ulong protocols = XInternAtom(dpy, "WM_PROTOCOLS", false), delete = XInternAtom(dpy, "WM_DELETE_WINDOW", false);
                // Lists the direct children of the root. No window manager runs on this server to
                // wrap windows in frames, so the game's top-level window is among them.
                if (XQueryTree(dpy, root, out _, out _, out var children, out var count) == 0) return 0;
                int sent = 0;
                for (int i = 0; i < count; i++)
                {
                    // Window ids are C unsigned longs, 8 bytes each on 64-bit Linux, hence the
                    // stride of 8.
                    ulong w = (ulong)Marshal.ReadInt64(children, i * 8);
                    // An XEvent is 24 longs in size. Alignment puts each header field of the
                    // message in a long of its own, so the array index is the field's position;
                    // slot 1, the serial, stays 0.
                    var ev = new long[24];                       // an XClientMessageEvent in an XEvent
                    ev[0] = 33;                                   // ClientMessage
                    ev[2] = 1;                                    // send_event
                    ev[3] = (long)dpy;
                    ev[4] = (long)w;                              // window
                    ev[5] = (long)protocols;                      // message_type
                    ev[6] = 32;                                   // format
                    ev[7] = (long)delete;                         // data.l[0]
                    // With an event mask of 0 the server delivers the event to the client that
                    // created the window. A non-zero result means only that the request was
                    // queued, not that the window answered.
                    if (XSendEvent(dpy, w, false, 0, ev) != 0) sent++;
                }
                if (children != IntPtr.Zero) XFree(children);
                // Requests are buffered on the client side; flushing sends them before the caller
                // starts waiting for the exit.
                XFlush(dpy);
                return sent;
            }
            finally { XCloseDisplay(dpy); }
        }

        public void Dispose() { try { _xvfb.Kill(); } catch (InvalidOperationException) { } _xvfb.Dispose(); }

        /// <summary>
        /// Ids and atoms are declared as ulong to match the C unsigned long of 64-bit Linux, and
        /// bool is marshalled as a 4-byte integer, the size of Xlib's Bool.
        /// </summary>
        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr dpy);
        [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr dpy);
        [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr dpy, string name, bool onlyIfExists);
        [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr dpy, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
        [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr dpy, ulong w, bool propagate, long mask, long[] ev);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr dpy);
        [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    }
}
