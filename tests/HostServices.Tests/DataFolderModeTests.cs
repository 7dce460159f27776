using HostServices.Data;

namespace HostServices.Tests;

/// <summary>
/// The data folder holds every password hash, the receipt-signing key, the gift codes and the cloud documents: the
/// server and the operator command line keep it 0700 and its files 0600, on a folder they made or one they were given.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderModeTests
{
    private const UnixFileMode OPEN_FOLDER = (UnixFileMode)0b111_101_101; // 0755
    private const UnixFileMode OPEN_FILE = (UnixFileMode)0b110_100_100; // 0644
    private const UnixFileMode OWNER_FOLDER = (UnixFileMode)0b111_000_000; // 0700
    private const UnixFileMode OWNER_FILE = (UnixFileMode)0b110_000_000; // 0600

    private static readonly string[] Kept = [HostDatabase.FILE_NAME, HostDatabase.FILE_NAME + "-wal", HostDatabase.FILE_NAME + "-shm", HostServer.LOG_FILE, ServerCertificate.CERTIFICATE_FILE, ServerCertificate.PIN_FILE];

    [UnixFact]
    public async Task The_server_makes_a_given_folder_and_every_file_it_keeps_there_owner_only_and_so_does_the_operator_command_line()
    {
        var folder = ServerFixture.NewFolder();
        Directory.CreateDirectory(folder, OPEN_FOLDER);
        File.SetUnixFileMode(folder, OPEN_FOLDER);
        await using (var server = await ServerFixture.StartAsync(folder))
        {
            await server.CreateAccountAsync("Owner", "password123");
            AssertOwnerOnly(folder);
        }

        // Files an older server left open to everyone, in an open folder: the next start closes them all.
        Directory.CreateDirectory(folder);
        OpenUp(folder);
        await using (var server = await ServerFixture.StartAsync(folder))
        {
            await server.CreateAccountAsync("Second", "password123");
            AssertOwnerOnly(folder);

            // The operator command line on the same files, while the server runs: the same rule.
            OpenUp(folder, HostDatabase.FILE_NAME);
            Assert.Equal(0, StoreRig.Admin(server, "giftcode", "list").Code);
            // The command opens the database only: the folder and the database's files are its part. Closing its database
            // ends the process's pooled connections, which removes the -wal and -shm files; the server's next write
            // makes them again, with the database file's mode.
            Assert.Equal(OWNER_FOLDER, File.GetUnixFileMode(folder));
            Assert.Equal(OWNER_FILE, File.GetUnixFileMode(Path.Combine(folder, HostDatabase.FILE_NAME)));
            await server.CreateAccountAsync("Third", "password123");
            AssertOwnerOnly(folder);
        }
    }

    [LinuxFact]
    public async Task A_folder_that_cannot_be_made_owner_only_stops_the_server_with_exit_code_2_and_one_line()
    {
        // No one, not even root, may change the mode of a folder in /proc.
        const string folder = "/proc/self/fdinfo";
        var refused = await Assert.ThrowsAsync<PrivateFolderException>(() => HostServer.StartAsync(new HostServerOptions { DataDirectory = folder }));
        Assert.Contains(folder, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
        Assert.Equal(2, await Program.Main(["--data", folder, "--urls", "https://127.0.0.1:0"]));
    }

    private static void OpenUp(string folder, string files = "")
    {
        File.SetUnixFileMode(folder, OPEN_FOLDER);
        foreach (var file in Directory.GetFiles(folder, files + "*")) File.SetUnixFileMode(file, OPEN_FILE);
    }

    private static void AssertOwnerOnly(string folder)
    {
        Assert.Equal(OWNER_FOLDER, File.GetUnixFileMode(folder));
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).ToList();
        Assert.Empty(Kept.Except(files));
        Assert.All(Directory.GetFiles(folder), file => Assert.Equal((Path.GetFileName(file), OWNER_FILE), (Path.GetFileName(file), File.GetUnixFileMode(file))));
    }
}
