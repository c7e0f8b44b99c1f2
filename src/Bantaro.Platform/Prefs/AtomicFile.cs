using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Bantaro.Platform;

/// <summary>Writes files so that a crash leaves either the old file or the new one, never half of one.</summary>
public static partial class AtomicFile
{
    /// <summary>Writes UTF-8 text; a Unix mode, when given, applies from the moment the temporary file exists.</summary>
    public static void WriteAllText(string path, string text, UnixFileMode? unixMode = null) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text), unixMode);

    /// <summary>
    /// Writes a temporary file beside the target, flushes it to the disk once, renames it over the target and
    /// flushes the folder, so the rename itself survives a power cut.
    /// </summary>
    public static void WriteAllBytes(string path, byte[] bytes, UnixFileMode? unixMode = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            // No buffer of its own: the bytes go down in one write and one flush to the disk.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
            if (unixMode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        SyncFolder(dir);
    }

    /// <summary>Flushes a folder's entries (a rename) to the disk; a no-op where folders cannot be opened.</summary>
    private static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Open(dir, 0);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);
    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    [GeneratedRegex(@"^\..+\.(\d+)\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex TemporaryName();

    /// <summary>
    /// Deletes the temporary files a write left behind when its process was killed (those of a process that
    /// is still running are its own and stay), in the folder and the folders directly under it. Returns how many went.
    /// </summary>
    public static int RemoveLeftovers(string dir)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(dir)) return 0;
            var folders = new List<string> { dir };
            folders.AddRange(Directory.EnumerateDirectories(dir));
            foreach (var folder in folders)
                foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
                {
                    var m = TemporaryName().Match(Path.GetFileName(file));
                    if (!m.Success || !int.TryParse(m.Groups[1].Value, out int pid) || IsRunning(pid)) continue;
                    try { File.Delete(file); removed++; }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"AtomicFile: cannot remove the leftover {file}: {e.Message}"); }
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"AtomicFile: cannot look for leftovers in {dir}: {e.Message}"); }
        if (removed > 0) Log.Info($"AtomicFile: removed {removed} temporary file(s) left by an interrupted save in {dir}.");
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid}");
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
