using System.Runtime.InteropServices;

namespace Ludix.Tests.Desktop;

/// <summary>
/// Captures what native code writes to the process's standard error (file descriptor 2) into a file until disposed,
/// for checks on lines that never pass through .NET's console.
/// </summary>
internal sealed class StandardErrorCapture : IDisposable
{
    private const int STDERR = 2;
    private readonly string path = Path.Combine(Path.GetTempPath(), "ludix-stderr-" + Guid.NewGuid().ToString("N") + ".txt");
    private readonly int saved;
    private bool restored;

    public StandardErrorCapture()
    {
        using var file = File.OpenHandle(path, FileMode.Create, FileAccess.Write);
        saved = dup(STDERR);
        if (saved < 0 || dup2((int)file.DangerousGetHandle(), STDERR) < 0) throw new InvalidOperationException("Standard error could not be redirected.");
    }

    /// <summary>Stops capturing and answers what was written.</summary>
    public string Stop()
    {
        if (!restored)
        {
            dup2(saved, STDERR);
            close(saved);
            restored = true;
        }
        return File.ReadAllText(path);
    }

    public void Dispose()
    {
        Stop();
        File.Delete(path);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int fd, int fd2);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
