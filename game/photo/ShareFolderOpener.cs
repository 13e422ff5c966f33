using System.Diagnostics;
using System.Runtime.InteropServices;

/// <summary>
/// Shares a picture on a desktop by opening the folder that holds it with the system's own opener ("xdg-open" on
/// Linux, "open" on macOS, "explorer.exe" on Windows). The opener is started directly, never through a shell, with the
/// folder as its single argument, so spaces, quotes or shell characters in the path stay part of the path.
/// </summary>
public sealed class ShareFolderOpener : IShareSheet
{
    /// <summary>Starts a process; true when it started.</summary>
    public delegate bool ProcessStarter(ProcessStartInfo startInfo);

    private readonly ProcessStarter _start;

    /// <param name="program">The opener to run, or null when this machine has none (every share then fails).</param>
    /// <param name="start">Starts the process; the real one unless given.</param>
    public ShareFolderOpener(string? program, ProcessStarter? start = null)
    {
        Program = program;
        _start = start ?? StartProcess;
    }

    /// <summary>The opener this one runs, or null.</summary>
    public string? Program { get; }

    /// <summary>The opener of this machine, looked up on the program path (Windows always has its explorer).</summary>
    public static ShareFolderOpener ForThisMachine()
    {
        string? program = OpenerFor(RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX : OSPlatform.Linux);
        if (program != null && !RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) program = FindOnPath(program, Environment.GetEnvironmentVariable("PATH"));
        return new ShareFolderOpener(program);
    }

    /// <summary>The opener's name on a system.</summary>
    public static string? OpenerFor(OSPlatform os) =>
        os == OSPlatform.Windows ? "explorer.exe" : os == OSPlatform.OSX ? "open" : os == OSPlatform.Linux || os == OSPlatform.FreeBSD ? "xdg-open" : null;

    /// <summary>The full path of an executable file of that name in one of the path's folders, or null.</summary>
    public static string? FindOnPath(string program, string? pathVariable)
    {
        if (string.IsNullOrEmpty(pathVariable)) return null;
        foreach (string folder in pathVariable.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate;
            try { candidate = Path.Combine(folder, program); }
            catch (ArgumentException) { continue; }
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>How the opener is started for a folder: no shell, the folder as the one argument, no window of its own.</summary>
    public static ProcessStartInfo StartInfoFor(string program, string folder)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(folder);
        return info;
    }

    /// <summary>Opens the folder holding <paramref name="path"/>; the result is whether the opener started.</summary>
    public void Share(string path, Action<bool> onResult)
    {
        bool ok = false;
        if (Program != null)
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            try { ok = _start(StartInfoFor(Program, folder)); }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                Log.Warning("Share: could not start " + Program + ": " + e.Message);
            }
        }
        onResult(ok);
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
