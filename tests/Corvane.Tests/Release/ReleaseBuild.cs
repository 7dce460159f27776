using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Corvane.Tests.Release;

/// <summary>
/// One run of tools/release.sh for every platform, into a temporary folder, shared by the release tests: the archives
/// it wrote and what each holds. The archives are unpacked on demand into folders of their own.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    /// <summary>A version no other build makes, so what the programs print can only have come from the release command.</summary>
    public const string VERSION = "0.9.1-rc.7";

    public ReleaseBuild()
    {
        Root = RepositoryRoot();
        Output = Directory.CreateTempSubdirectory("corvane-release-").FullName;
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Root };
        start.ArgumentList.Add(Path.Combine(Root, "tools", "release.sh"));
        start.ArgumentList.Add(VERSION);
        start.Environment["RELEASE_OUT"] = Output;
        var (exitCode, output) = Run(start, TimeSpan.FromMinutes(15));
        Log = output;
        ExitCode = exitCode;
    }

    public string Root { get; }

    public string Output { get; }

    public int ExitCode { get; }

    public string Log { get; }

    public string Archive(string name) => Path.Combine(Output, name);

    /// <summary>The entries of a .tar.gz or .zip archive: their paths, and for a tar the Unix mode of each.</summary>
    public Dictionary<string, UnixFileMode> Entries(string name)
    {
        var entries = new Dictionary<string, UnixFileMode>(StringComparer.Ordinal);
        if (name.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(Archive(name));
            foreach (var entry in zip.Entries) entries[entry.FullName] = (UnixFileMode)((entry.ExternalAttributes >> 16) & 0xFFF);
            return entries;
        }
        using var file = File.OpenRead(Archive(name));
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry) entries[entry.Name] = entry.Mode;
        return entries;
    }

    /// <summary>The bytes of one entry of an archive.</summary>
    public byte[] Read(string name, string entryName)
    {
        if (name.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(Archive(name));
            using var stream = zip.GetEntry(entryName)!.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        using var file = File.OpenRead(Archive(name));
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.Name != entryName) continue;
            using var copy = new MemoryStream();
            entry.DataStream!.CopyTo(copy);
            return copy.ToArray();
        }
        throw new FileNotFoundException($"{entryName} is not in {name}");
    }

    /// <summary>Unpacks a .tar.gz with the system's tar, as a player would, into a new folder.</summary>
    public string Unpack(string name)
    {
        var folder = Directory.CreateTempSubdirectory("corvane-unpacked-").FullName;
        var start = new ProcessStartInfo("tar") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-xzf", Archive(name), "-C", folder }) start.ArgumentList.Add(argument);
        var (exitCode, output) = Run(start, TimeSpan.FromMinutes(2));
        Assert.True(exitCode == 0, "tar failed: " + output);
        return folder;
    }

    /// <summary>
    /// A start of a program from an archive as a player's machine would run it: no .NET on the PATH (an empty folder),
    /// no DOTNET_ variables, HOME in a folder of its own.
    /// </summary>
    public static ProcessStartInfo WithoutDotnet(string executable, string home, params string[] arguments)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        foreach (var name in start.Environment.Keys.ToArray())
        {
            if (name.StartsWith("DOTNET_", StringComparison.Ordinal) || name.StartsWith("MSBUILD", StringComparison.Ordinal) || name == "PATH") start.Environment.Remove(name);
        }
        var emptyPath = Path.Combine(home, "empty-path");
        Directory.CreateDirectory(emptyPath);
        start.Environment["PATH"] = emptyPath;
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        return start;
    }

    /// <summary>Runs a process to its end (killed after <paramref name="limit"/>); its exit code and all it wrote.</summary>
    public static (int ExitCode, string Output) Run(ProcessStartInfo start, TimeSpan limit)
    {
        using var process = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        var gate = new Lock();
        process.OutputDataReceived += (_, e) => { lock (gate) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (gate) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (gate) return (-1, "killed after " + limit + ":\n" + output);
        }
        process.WaitForExit();
        lock (gate) return (process.ExitCode, output.ToString());
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Corvane.sln"))) return folder.FullName;
        }
        throw new InvalidOperationException("The repository's root (Corvane.sln) is not above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Output, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
