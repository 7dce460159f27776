/*
 * Drives FileLoggerProvider with small limits and a hand-moved clock, then inspects the files it
 * leaves behind; the last test does the same through a whole HostServer. Providers and servers are
 * disposed before their files are read. RolledPath gives the name of a rolled file by its age,
 * where 1 is the newest rolled file and the plain path is the current one.
 */
using HostServices.Logging;
using Microsoft.Extensions.Logging;

namespace HostServices.Tests;

/// <summary>
/// The log file rolls by size and by day under the same current name, keeps only the newest files, keeps every event
/// on one line in one file, and leaves every file readable by its owner only.
/// </summary>
public sealed class LogRollingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own, and files
    /// from one case cannot upset the listing of another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("hostservices-logs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The third case gives the size of a line: 100 events in two files of at most 5000 bytes mean
    /// more than 50 and at most 100 bytes each. So 200 events pass 10,000 bytes, more than three
    /// files of 2000 can hold, and the oldest are dropped.
    /// </summary>
    [Theory]
    [InlineData(2000, 3, 200, 3)]
    [InlineData(2000, 1, 200, 1)]
    [InlineData(5000, 10, 100, 2)]
    [InlineData(100_000, 4, 100, 1)]
    public void Past_its_size_the_file_rolls_and_only_the_newest_files_are_kept(long sizeLimit, int filesKept, int events, int expectedFiles)
    {
        var path = Path.Combine(folder, HostServer.LOG_FILE);
        // The clock is never moved here, so size is the only cause of a roll.
        using (var provider = new FileLoggerProvider(path, sizeLimit, filesKept, new ManualTime()))
        {
            var logger = provider.CreateLogger("HostServices");
            for (var i = 0; i < events; i++) logger.LogInformation("event {Number} with a line feed {Value}", i, "a\nb");
        }

        var files = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToList();
        var kept = new List<string> { path };
        // Walks the ages from 1 up to the first gap. Comparing the result with the folder's
        // listing then fails on a hole in the numbering as well as on a stray file.
        for (var age = 1; File.Exists(FileLoggerProvider.RolledPath(path, age)); age++) kept.Add(FileLoggerProvider.RolledPath(path, age));
        Assert.Equal(kept.Order(StringComparer.Ordinal), files);
        Assert.Equal(expectedFiles, files.Count);
        // Newest last: the kept lines are the last events, in order, with none split or lost between the files.
        var lines = kept.AsEnumerable().Reverse().SelectMany(File.ReadAllLines).ToList();
        var numbers = lines.Select(l => int.Parse(l.Split("event ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // If 70 of 200 events were kept, the numbers must be exactly 130 to 199: a lost, doubled
        // or misplaced line breaks the run.
        Assert.Equal(Enumerable.Range(events - numbers.Count, numbers.Count), numbers);
        Assert.All(lines, l => Assert.EndsWith("with a line feed a\\nb", l, StringComparison.Ordinal));
        foreach (var file in files)
        {
            Assert.True(new FileInfo(file).Length <= sizeLimit, $"{file} is past the limit");
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public void A_new_day_begins_a_new_file_and_a_reopened_log_keeps_appending()
    {
        var path = Path.Combine(folder, HostServer.LOG_FILE);
        var time = new ManualTime();
        using (var provider = new FileLoggerProvider(path, 1_000_000, 5, time))
        {
            var logger = provider.CreateLogger("HostServices");
            logger.LogInformation("first day");
            // The clock starts at midnight UTC, so an hour on is still the first day, and the
            // further day lands at 01:00 on the second. The size limit is far away, so only the
            // date can cause the roll.
            time.Advance(TimeSpan.FromHours(1));
            logger.LogInformation("first day again");
            time.Advance(TimeSpan.FromDays(1));
            logger.LogInformation("second day");
        }
        // A second provider on the same path and clock plays the restart: it has to append to the
        // current file, neither emptying it nor rolling it.
        using (var provider = new FileLoggerProvider(path, 1_000_000, 5, time))
        {
            provider.CreateLogger("HostServices").LogInformation("second day after a restart");
        }

        Assert.Equal(new[] { "first day", "first day again" }, File.ReadAllLines(FileLoggerProvider.RolledPath(path, 1)).Select(Message));
        Assert.Equal(new[] { "second day", "second day after a restart" }, File.ReadAllLines(path).Select(Message));
        Assert.False(File.Exists(FileLoggerProvider.RolledPath(path, 2)));
    }

    [Fact]
    public async Task The_servers_log_rolls_by_its_settings()
    {
        var data = Path.Combine(folder, "data");
        await using (var server = await HostServer.StartAsync(new HostServerOptions
        {
            DataDirectory = data,
            Throttle = HostThrottleOptions.None,
            LogFileSizeLimit = HostServerOptions.MINIMUM_LOG_FILE_SIZE_LIMIT,
            LogFilesKept = 2,
        }))
        {
            using var client = ServerFixture.PinnedClient(server.BaseUrl, server.Pin);
            // Each guest is one line of about 100 bytes: 400 of them fill the smallest file more than twice over.
            for (var i = 0; i < 400; i++)
            {
                using var created = await client.PostAsync("v1/guests", null);
                Assert.Equal(201, (int)created.StatusCode);
            }
        }

        // LogFilesKept counts the current file too, so 2 leaves one rolled file beside it. In
        // ordinal order '1' comes before 'l', which puts the rolled name first.
        Assert.Equal(new[] { "host-services.1.log", "host-services.log" }, Directory.GetFiles(data, "host-services*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("guest created", File.ReadAllText(Path.Combine(data, HostServer.LOG_FILE)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Takes what follows the first ": ", so "HostServices: first day" gives "first day". It relies
    /// on the prefix having no colon followed by a space before that point.
    /// </summary>
    private static string Message(string line) => line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..];
}
