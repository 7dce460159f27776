using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using Ludix.Diagnostics;

namespace Corvane.Game.Replays;

/// <summary>
/// Plays a kept game back in a child process: the same executable with <c>--replay FILE</c>, which runs in a temporary
/// data folder with the online layer off, so the player's own game, save and account stay as they are. The child is
/// left running on its own; closing it is the player's.
/// </summary>
public static class ReplayLauncher
{
    public const string REPLAY_OPTION = "--replay";

    /// <summary>
    /// How to start the executable this process runs with a replay: an apphost directly, a <c>dotnet</c> host with the
    /// entry assembly first.
    /// </summary>
    public static ProcessStartInfo CommandFor(string file, string? processPath, string? entryAssembly)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        if (string.IsNullOrEmpty(processPath)) throw new InvalidOperationException("The running executable is not known.");
        var start = new ProcessStartInfo(processPath) { UseShellExecute = false };
        if (IsDotnetHost(processPath))
        {
            if (string.IsNullOrEmpty(entryAssembly)) throw new InvalidOperationException("The game's assembly is not known.");
            start.ArgumentList.Add(entryAssembly);
        }
        start.ArgumentList.Add(REPLAY_OPTION);
        start.ArgumentList.Add(Path.GetFullPath(file));
        return start;
    }

    /// <summary>Starts the replay of <paramref name="file"/> in a child process; false (logged) when it could not start.</summary>
    public static bool Launch(string file)
    {
        try
        {
            var start = CommandFor(file, Environment.ProcessPath, Assembly.GetEntryAssembly()?.Location);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("no process was started");
            Log.Info($"[Replay]: playing '{file}' in a new window (process {process.Id}).");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or ArgumentException or PlatformNotSupportedException)
        {
            Log.Warning($"[Replay]: the replay of '{file}' could not be started: {e.Message}");
            return false;
        }
    }

    private static bool IsDotnetHost(string processPath)
    {
        var name = Path.GetFileNameWithoutExtension(processPath);
        return string.Equals(name, "dotnet", StringComparison.OrdinalIgnoreCase);
    }
}
