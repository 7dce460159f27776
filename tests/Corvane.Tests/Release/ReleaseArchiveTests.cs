/*
 * Checks the archives that one run of tools/release.sh left in a temporary folder. The
 * ReleaseBuild fixture runs the script once before the tests, and each test calls AssertBuilt
 * before it opens an archive. The Linux game and the server are unpacked and started with an empty
 * PATH, while the Windows and macOS archives are only read, entry by entry. The helpers at the end
 * pick facts out of the raw bytes of PNG, Mach-O, PE, icns and plist files at fixed offsets. Tests
 * that unpack or start something clean up in finally blocks, so a failed assertion leaves no
 * process or folder behind.
 */
using System.Buffers.Binary;
using System.Net.Security;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;

namespace Corvane.Tests.Release;

/// <summary>
/// The archives of tools/release.sh: the Linux game unpacked and started without .NET installed, the server's archive
/// answering its health check, and what the Windows and macOS archives must hold to start on those systems.
/// </summary>
public sealed class ReleaseArchiveTests(ReleaseBuild release) : IClassFixture<ReleaseBuild>
{
    private const string V = ReleaseBuild.VERSION;
    private const string LINUX = "Corvane-" + V + "-linux-x64.tar.gz";
    private const string WINDOWS = "Corvane-" + V + "-win-x64.zip";
    private const string SERVER = "Corvane-HostServices-" + V + "-linux-x64.tar.gz";

    /// <summary>
    /// The fixture stores a failed script's exit code instead of throwing, so without this check a
    /// test would fail later on a missing file and hide the script's output. A run killed for
    /// taking too long has the code -1 and fails here too.
    /// </summary>
    private void AssertBuilt() => Assert.True(release.ExitCode == 0, "tools/release.sh failed:\n" + release.Log);

    [Fact]
    public void The_linux_game_answers_its_version_and_reaches_the_menu_as_a_guest_without_dotnet_installed()
    {
        AssertBuilt();
        var folder = release.Unpack(LINUX);
        // Serves as HOME for every start below, so the game finds no settings of the user who runs
        // the tests.
        var home = Directory.CreateTempSubdirectory("corvane-player-").FullName;
        var data = Path.Combine(home, "game-data");
        var game = Path.Combine(folder, "Corvane-" + V + "-linux-x64", "Corvane");
        using var display = Desktop.TerminationTests.OwnDisplay();
        // The display process writes its number as its first line, and reading it also waits until
        // it is known: 99 becomes ":99".
        var displayName = ":" + display.StandardOutput.ReadLine();
        try
        {
            var version = ReleaseBuild.Run(ReleaseBuild.WithoutDotnet(game, home, "--version"), TimeSpan.FromMinutes(1));
            // Run joins standard output and error, so this also proves that nothing but the
            // version was printed.
            Assert.Equal((0, V), (version.ExitCode, version.Output.Trim()));

            // A first start on a fresh data folder: the bot answers the sign-in sheet as a guest and accepts the
            // terms, and the start ends with a picture once its game has settled.
            var first = ReleaseBuild.WithoutDotnet(game, home, "--data-dir", data, "--mute", "--autoplay", "--screenshot", Path.Combine(home, "first.png"));
            // Sends the window to the test's own display, whatever DISPLAY the test run inherited.
            first.Environment["DISPLAY"] = displayName;
            var (firstExit, firstOutput) = ReleaseBuild.Run(first, TimeSpan.FromMinutes(3));
            Assert.True(firstExit == 0, "the first start failed:\n" + firstOutput);
            var log = File.ReadAllText(Path.Combine(data, Corvane.Desktop.CorvaneGame.LOG_FILE_NAME));
            var firstLine = log.Split('\n')[0];
            // Only the end of the line is compared, which leaves out whatever stands before the
            // level mark.
            Assert.EndsWith(" [I] Corvane " + V + " starting; data folder " + data, firstLine, StringComparison.Ordinal);
            Assert.Contains("\"state\":\"SIGNED_IN\"", log, StringComparison.Ordinal);

            // The next start signs in silently and reaches the menu, and its picture is the menu's.
            var shot = Path.Combine(home, "menu.png");
            // Uses the same data folder but no --autoplay: nobody answers a sign-in sheet this
            // time, so the start depends on what the first one saved.
            var second = ReleaseBuild.WithoutDotnet(game, home, "--data-dir", data, "--mute", "--screenshot", shot);
            second.Environment["DISPLAY"] = displayName;
            var (secondExit, secondOutput) = ReleaseBuild.Run(second, TimeSpan.FromMinutes(3));
            Assert.True(secondExit == 0, "the second start failed:\n" + secondOutput);
            var png = File.ReadAllBytes(shot);
            Assert.Equal((540, 960), PngSize(png));
        }
        finally
        {
            // The display must outlive both starts, so it is ended only here, before the folders
            // go.
            display.Kill();
            display.WaitForExit();
            Directory.Delete(folder, recursive: true);
            Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void The_linux_folder_has_its_desktop_entry_its_icon_and_its_install_note()
    {
        AssertBuilt();
        var top = "Corvane-" + V + "-linux-x64/";
        var entries = release.Entries(LINUX);
        Assert.True(entries[top + "Corvane"].HasFlag(UnixFileMode.UserExecute), "the game is not executable");
        // The four bytes that open every ELF file; they rule out a script or another system's
        // program under that name.
        Assert.Equal("\u007fELF"u8.ToArray(), release.Read(LINUX, top + "Corvane")[..4]);
        // libcoreclr.so is the .NET runtime itself, without which the game could not start on a
        // machine that has no .NET.
        foreach (var file in new[] { "libraylib.so", "libcoreclr.so", "libe_sqlite3.so", "content/levels/classic.json", "StreamingAssets/config/nvsdk_direct_config.json", "INSTALL.txt" })
        {
            Assert.Contains(top + file, entries.Keys);
        }
        // Split into lines so that each Contains below compares a whole line: "Exec=Corvane
        // --mute" would not pass for "Exec=Corvane".
        var desktop = Encoding.UTF8.GetString(release.Read(LINUX, top + "corvane.desktop")).Split('\n');
        foreach (var line in new[] { "[Desktop Entry]", "Type=Application", "Name=Corvane", "Exec=Corvane", "Icon=corvane", "Terminal=false" })
        {
            Assert.Contains(line, desktop);
        }
        Assert.Equal((256, 256), PngSize(release.Read(LINUX, top + "corvane.png")));
        Assert.Contains("~/.local/share/applications", Encoding.UTF8.GetString(release.Read(LINUX, top + "INSTALL.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_windows_archive_holds_a_windowed_exe_with_the_games_icon_and_the_native_libraries()
    {
        AssertBuilt();
        var top = "Corvane-" + V + "-win-x64/";
        var entries = release.Entries(WINDOWS);
        foreach (var file in new[] { "Corvane.exe", "raylib.dll", "coreclr.dll", "e_sqlite3.dll", "content/levels/classic.json", "StreamingAssets/config/nvsdk_direct_config.json" })
        {
            Assert.Contains(top + file, entries.Keys);
        }
        // A Linux or macOS library in here would mean that natives of the wrong platform were
        // packed.
        Assert.DoesNotContain(entries.Keys, e => e.EndsWith(".so", StringComparison.Ordinal) || e.EndsWith(".dylib", StringComparison.Ordinal));
        var exe = release.Read(WINDOWS, top + "Corvane.exe");
        var (subsystem, icons, groups) = PeFacts(exe);
        // 2: the Windows GUI subsystem, so no console window opens beside the game.
        Assert.Equal(2, subsystem);
        Assert.Equal(1, groups);
        // Each image is one size of the single icon, so this asks for at least five sizes.
        Assert.True(icons >= 5, $"the exe holds {icons} icon images");
    }

    /// <summary>
    /// The number is the processor type in a Mach-O header: the 64-bit flag 0x01000000 plus 7 for
    /// x86 or 12 for ARM.
    /// </summary>
    [Theory]
    [InlineData("osx-x64", 0x01000007u)]
    [InlineData("osx-arm64", 0x0100000Cu)]
    public void Each_mac_archive_is_an_app_bundle_with_its_info_plist_icon_and_the_natives_of_its_processor(string rid, uint cpuType)
    {
        AssertBuilt();
        var archive = "Corvane-" + V + "-" + rid + ".tar.gz";
        var entries = release.Entries(archive);
        const string contents = "Corvane.app/Contents/";
        foreach (var file in new[] { "MacOS/libraylib.dylib", "MacOS/libcoreclr.dylib", "MacOS/libe_sqlite3.dylib", "MacOS/content/levels/classic.json", "MacOS/StreamingAssets/config/nvsdk_direct_config.json" })
        {
            Assert.Contains(contents + file, entries.Keys);
        }
        // && binds tighter than ||, so no .so may be present at all, but a .dll is refused only
        // when its path contains "raylib". Managed assemblies are .dll files on macOS too and have
        // to be let through.
        Assert.DoesNotContain(entries.Keys, e => e.EndsWith(".so", StringComparison.Ordinal) || e.EndsWith(".dll", StringComparison.Ordinal) && e.Contains("raylib", StringComparison.Ordinal));
        Assert.True(entries[contents + "MacOS/Corvane"].HasFlag(UnixFileMode.UserExecute), "the app's executable is not executable");
        var executable = release.Read(archive, contents + "MacOS/Corvane");
        // The executable must be a thin 64-bit binary for exactly this processor. The library
        // below may also be a universal one.
        Assert.Equal((0xFEEDFACFu, cpuType), (BinaryPrimitives.ReadUInt32LittleEndian(executable), BinaryPrimitives.ReadUInt32LittleEndian(executable.AsSpan(4))));
        var raylib = release.Read(archive, contents + "MacOS/libraylib.dylib");
        Assert.True(IsMachOFor(raylib, cpuType), "libraylib.dylib is not built for " + rid);

        var plist = PlistValues(release.Read(archive, contents + "Info.plist"));
        Assert.Equal("Corvane", plist["CFBundleExecutable"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal(V, plist["CFBundleVersion"]);
        // The version without its "-rc.7" suffix. It is written out by hand, so a change of
        // ReleaseBuild.VERSION has to be repeated here.
        Assert.Equal("0.9.1", plist["CFBundleShortVersionString"]);
        // The name comes from the plist and is used as it stands, so a plist that points to an
        // absent icon makes Read throw.
        var icns = release.Read(archive, contents + "Resources/" + plist["CFBundleIconFile"]);
        var types = IcnsTypes(icns);
        // These types cover the icon from 16 pixels (icp4) up to 1024 (ic10).
        foreach (var type in new[] { "ic07", "ic08", "ic09", "ic10", "icp4", "icp5" }) Assert.Contains(type, types);
    }

    [Fact]
    public async Task The_server_archive_answers_its_health_check_without_dotnet_and_carries_its_unit()
    {
        AssertBuilt();
        var folder = release.Unpack(SERVER);
        var home = Directory.CreateTempSubdirectory("corvane-operator-").FullName;
        var top = Path.Combine(folder, "Corvane-HostServices-" + V + "-linux-x64");
        try
        {
            var server = Path.Combine(top, "bin", "HostServices");
            var version = ReleaseBuild.Run(ReleaseBuild.WithoutDotnet(server, home, "--version"), TimeSpan.FromMinutes(1));
            Assert.Equal((0, V), (version.ExitCode, version.Output.Trim()));
            // The admin command takes its own path through the program's arguments, so its version
            // is asked for separately.
            var admin = ReleaseBuild.Run(ReleaseBuild.WithoutDotnet(server, home, "admin", "--version"), TimeSpan.FromMinutes(1));
            Assert.Equal((0, V), (admin.ExitCode, admin.Output.Trim()));

            // Port 0 lets the system choose a free port, so the test cannot clash with a running
            // server. The real port is read from the output below.
            var start = ReleaseBuild.WithoutDotnet(server, home, "--data", Path.Combine(home, "data"), "--urls", "https://127.0.0.1:0");
            start.RedirectStandardInput = true;
            using var process = System.Diagnostics.Process.Start(start)!;
            try
            {
                // Its log goes to the console too; the address and the pin are the lines after its start.
                var listening = string.Empty;
                // Skips up to 50 log lines before the address. When the output ends, the null
                // becomes a text that the assertion below will show.
                for (var i = 0; i < 50 && !listening.StartsWith("Host services listening on ", StringComparison.Ordinal); i++)
                {
                    listening = await process.StandardOutput.ReadLineAsync() ?? "(the server ended)";
                }
                // Has to be read straight after the address, since the pin is the very next line.
                var pinLine = await process.StandardOutput.ReadLineAsync() ?? string.Empty;
                Assert.StartsWith("Host services listening on https://127.0.0.1:", listening, StringComparison.Ordinal);
                // Split at spaces, "Host services listening on" takes the places 0 to 3, so the
                // address is at 4.
                var url = new Uri(listening.Split(' ')[4]);
                var pin = pinLine["pin ".Length..];
                // The certificate is judged by its hash alone: the SHA-256 of its raw bytes, in
                // lowercase hex, must equal the printed pin. Chain and name errors are not looked
                // at, and a missing certificate is refused.
                using var client = new HttpClient(new SocketsHttpHandler
                {
                    SslOptions = new SslClientAuthenticationOptions
                    {
                        RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                            certificate != null && Convert.ToHexStringLower(SHA256.HashData(certificate.GetRawCertData())) == pin,
                    },
                });
                using var health = await client.GetAsync(new Uri(url, "health"));
                Assert.Equal(200, (int)health.StatusCode);
                Assert.Contains("\"status\":\"ok\"", await health.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            }
            finally
            {
                // Ends the server before the outer finally deletes the folders it runs from and
                // writes to.
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            var unit = File.ReadAllLines(Path.Combine(top, "corvane-host-services.service"));
            foreach (var line in new[] { "User=corvane-host", "StateDirectory=corvane-host-services", "StateDirectoryMode=0700", "UMask=0077", "Restart=on-failure" })
            {
                Assert.Contains(line, unit);
            }
            // Only the start of the command is fixed, up to the space after the data folder;
            // further options may follow.
            Assert.Contains(unit, l => l.StartsWith("ExecStart=/opt/corvane-host-services/bin/HostServices --data /var/lib/corvane-host-services ", StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(top, "INSTALL.txt")));
            // The settings example goes with the server, the same bytes as the source's.
            Assert.Equal(File.ReadAllBytes(Path.Combine(release.Root, "src", "HostServices", "host-services.example.json")), File.ReadAllBytes(Path.Combine(top, "host-services.example.json")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void The_checksums_list_every_archive_with_its_sha256()
    {
        AssertBuilt();
        var lines = File.ReadAllLines(release.Archive("SHA256SUMS"));
        // Takes every file in the output folder except the list itself, so an archive the script
        // forgot to list is noticed.
        var archives = Directory.GetFiles(release.Output).Select(Path.GetFileName).Where(n => n != "SHA256SUMS").Order(StringComparer.Ordinal).ToArray();
        // The game for Linux, Windows and the two macOS processors, and the server for Linux.
        Assert.Equal(5, archives.Length);
        // A line is 64 hex digits, two separator characters and the name, which therefore starts
        // at 66. Comparing the sorted names finds missing, extra and repeated lines.
        Assert.Equal(archives, lines.Select(l => l[66..]).Order(StringComparer.Ordinal).ToArray());
        foreach (var line in lines)
        {
            using var file = File.OpenRead(release.Archive(line[66..]));
            Assert.Equal(line[..64], Convert.ToHexStringLower(SHA256.HashData(file)));
        }
    }

    private static (int Width, int Height) PngSize(byte[] png)
    {
        // After this 8-byte signature comes the IHDR chunk, with 4 bytes of length and 4 of type.
        // That puts the width at 16 and the height at 20, both big-endian.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    /// <summary>
    /// True if the binary can run on the given processor, either as its only target or as one slice
    /// of several.
    /// </summary>
    private static bool IsMachOFor(byte[] binary, uint cpuType)
    {
        var magic = BinaryPrimitives.ReadUInt32BigEndian(binary);
        // A universal binary (0xCAFEBABE) lists its slices' processors; a thin one names its own.
        if (magic == 0xCAFEBABE)
        {
            // The universal header is big-endian, unlike the thin ones here. Its entries are 20
            // bytes each from offset 8 and begin with the processor type, so the second is read at
            // 28.
            var count = BinaryPrimitives.ReadUInt32BigEndian(binary.AsSpan(4));
            for (var i = 0; i < count; i++)
            {
                if (BinaryPrimitives.ReadUInt32BigEndian(binary.AsSpan(8 + 20 * i)) == cpuType) return true;
            }
            return false;
        }
        return BinaryPrimitives.ReadUInt32LittleEndian(binary) == 0xFEEDFACF && BinaryPrimitives.ReadUInt32LittleEndian(binary.AsSpan(4)) == cpuType;
    }

    /// <summary>The subsystem of a PE32+ executable, and how many icon images and icon groups its resources hold.</summary>
    private static (int Subsystem, int Icons, int Groups) PeFacts(byte[] pe)
    {
        // The old DOS header keeps the offset of the PE header at 0x3C.
        var header = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(0x3C));
        Assert.Equal("PE\0\0"u8.ToArray(), pe[header..(header + 4)]);
        // The offsets count from the 4-byte signature. The 20-byte file header follows it, so the
        // optional header starts at 24.
        var sections = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 6));
        var optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 20));
        var optional = header + 24;
        // The offset 112 used below holds only for PE32+, so any other format has to stop here.
        Assert.Equal(0x20B, BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(optional)));
        var subsystem = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(optional + 68));
        // Entry 2 of the data directories, 8 bytes each, is the resources. It holds an address in
        // memory, not a position in the file.
        var resourceRva = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(optional + 112 + 2 * 8));
        if (resourceRva == 0) return (subsystem, 0, 0);
        var table = optional + optionalSize;
        var resources = -1;
        // Finds the section whose memory range contains the resources. With a section at 0x5000
        // stored at 0x3000 in the file, the address 0x5010 becomes 0x3010.
        for (var i = 0; i < sections; i++)
        {
            var section = table + 40 * i;
            var address = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(section + 12));
            var size = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(section + 8));
            if (resourceRva >= address && resourceRva < address + size)
            {
                resources = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(section + 20)) + resourceRva - address;
            }
        }
        Assert.True(resources > 0, "the resource directory is in no section");
        // A resource directory counts its named and its numbered entries separately, at 12 and 14;
        // the total is their sum.
        int EntriesOf(int directory) =>
            BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(directory + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(directory + 14));
        // The top level has one entry per resource type, each leading to a directory with one
        // entry per resource, so the size of that directory is the count. A type that is absent
        // gives 0.
        int CountOfType(uint type)
        {
            for (var i = 0; i < EntriesOf(resources); i++)
            {
                var entry = resources + 16 + 8 * i;
                if (BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(entry)) != type) continue;
                var offset = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(entry + 4));
                // The high bit only marks the target as a directory and is masked off. The rest is
                // an offset from the start of the resources.
                return EntriesOf(resources + (int)(offset & 0x7FFFFFFF));
            }
            return 0;
        }
        // 3: RT_ICON, one an image; 14: RT_GROUP_ICON, the icon made of them.
        return (subsystem, CountOfType(3), CountOfType(14));
    }

    /// <summary>
    /// Walks the entries of an icns file and collects their four-letter types; the images
    /// themselves are not decoded.
    /// </summary>
    private static HashSet<string> IcnsTypes(byte[] icns)
    {
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The header states the length of the whole file, so a cut-off or padded icon fails here.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new HashSet<string>(StringComparer.Ordinal);
        for (var at = 8; at < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its own 8-byte header. Requiring more than 8 also makes
            // each step move forward, so a length of 0 cannot loop forever.
            Assert.True(length > 8 && at + length <= icns.Length, "an icns entry runs past the file");
            types.Add(Encoding.ASCII.GetString(icns, at, 4));
            at += length;
        }
        return types;
    }

    private static Dictionary<string, string> PlistValues(byte[] plist)
    {
        // The DOCTYPE names Apple's DTD, which is never fetched.
        using var reader = System.Xml.XmlReader.Create(new MemoryStream(plist), new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore, XmlResolver = null });
        var dict = XDocument.Load(reader).Root!.Element("dict")!.Elements().ToArray();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // A plist dict lists a key and its value as neighbouring elements, hence the step of two;
        // a last key without a value is left out. Values are kept as plain text, so an element
        // such as <true/> gives an empty string.
        for (var i = 0; i + 1 < dict.Length; i += 2)
        {
            if (dict[i].Name == "key") values[dict[i].Value] = dict[i + 1].Value;
        }
        return values;
    }
}
