/*
 * Runs the atomic writer against real files in a temporary folder that each test owns and deletes
 * afterwards. The tests compare the target's bytes and then the full list of names in the folder,
 * so a forgotten temporary file fails them as surely as wrong content does. Disk and platform
 * failures are brought about by swapping the writer's ReplaceFile and CreateNewFile delegates for
 * ones that throw.
 */
using Ludix.Diagnostics;
using Ludix.Storage;

namespace Ludix.Tests.Storage;

/// <summary>The atomic writer on real files: each way of putting a file in place, failures that keep the old file, and leftovers.</summary>
[Collection(EngineCollection.Name)]
public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ludix-atomic-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PathOf(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Ordinal sorting makes the list independent of the order in which the file system returns the
    /// names.
    /// </summary>
    private string[] Names() => Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public static TheoryData<string, bool> Ways() => new()
    {
        { "write", false },
        { "write", true },
        { "copy", false },
        { "copy", true },
        { "link or copy", false },
        { "link or copy", true },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_way_leaves_exactly_the_new_bytes_and_no_temporary_file(string way, bool targetExists)
    {
        byte[] bytes = [0, 1, 2, 255, 10];
        // The source is created for the plain write as well, so one expected list of names fits
        // all the ways.
        File.WriteAllBytes(PathOf("source"), bytes);
        // The old target is 7 bytes against 5 new ones, so writing over it without shortening it
        // would leave a tail behind.
        if (targetExists) File.WriteAllBytes(PathOf("target"), [9, 9, 9, 9, 9, 9, 9]);
        var writer = new AtomicFile();

        if (way == "write") writer.Write(PathOf("target"), bytes);
        else if (way == "copy") writer.Copy(PathOf("source"), PathOf("target"));
        else writer.LinkOrCopy(PathOf("source"), PathOf("target"));

        Assert.Equal(bytes, File.ReadAllBytes(PathOf("target")));
        Assert.Equal(bytes, File.ReadAllBytes(PathOf("source")));
        Assert.Equal(new[] { "source", "target" }, Names());
    }

    [Fact]
    public void A_failed_replace_keeps_the_old_file_and_removes_the_temporary_one()
    {
        File.WriteAllBytes(PathOf("target"), [1]);
        var writer = new AtomicFile { ReplaceFile = static (_, _) => throw new IOException("disk full") };

        // The exception has to reach the caller; the cleanup must not swallow it.
        Assert.Throws<IOException>(() => writer.Write(PathOf("target"), [2]));

        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(PathOf("target")));
        Assert.Equal(new[] { "target" }, Names());
    }

    [Fact]
    public void Without_an_atomic_replace_the_file_is_copied_in_place_with_a_warning_and_copies_stop_linking()
    {
        File.WriteAllBytes(PathOf("target"), [1]);
        File.WriteAllBytes(PathOf("source"), [3]);
        Log.ConsoleEnabled = false;
        using var log = Log.Capture();
        var writer = new AtomicFile { LogTag = "[Test]", ReplaceFile = static (_, _) => throw new PlatformNotSupportedException() };

        writer.Write(PathOf("target"), [2]);
        writer.LinkOrCopy(PathOf("source"), PathOf("target"));
        File.WriteAllBytes(PathOf("source"), [4]);

        // A link would have made the target follow the source's new file; a copy keeps what was copied.
        Assert.Equal(new byte[] { 3 }, File.ReadAllBytes(PathOf("target")));
        // One writer warns twice over these two calls, so the notice is not limited to once per
        // instance.
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m == "[Test] File.Replace is unavailable; using a non-atomic fallback."));
        Assert.Equal(new[] { "source", "target" }, Names());
    }

    [Fact]
    public void Only_the_temporary_files_of_the_named_file_are_removed_as_leftovers()
    {
        // A leftover is the file's name, the marker and a GUID of 32 hex digits. The sweep has to
        // match both ends: the second name has another file's prefix, and "data.tmp.notmine" has
        // no GUID, so both must survive.
        var ours = "data" + AtomicFile.TemporaryMarker + Guid.NewGuid().ToString("N");
        var other = "other" + AtomicFile.TemporaryMarker + Guid.NewGuid().ToString("N");
        foreach (var name in new[] { "data", ours, other, "data.tmp.notmine" }) File.WriteAllBytes(PathOf(name), [1]);

        AtomicFile.DeleteStaleTemporaryFiles(PathOf("data"));

        Assert.Equal(new[] { "data", "data.tmp.notmine", other }.Order(StringComparer.Ordinal), Names());
    }

    [Fact]
    public void The_folder_probe_creates_a_missing_folder_and_leaves_nothing_behind()
    {
        // Neither "a" nor "b" exists yet, so the probe has to create two levels.
        var nested = Path.Combine(folder, "a", "b", "file");

        Assert.True(new AtomicFile().CanWrite(nested));
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "a", "b")));
        // The folder exists by now, so only the refused file creation is left to make the answer
        // false, and the exception must not escape.
        Assert.False(new AtomicFile { CreateNewFile = static path => throw new UnauthorizedAccessException(path) }.CanWrite(nested));
    }
}
