/*
 * Asks fontconfig for the sans-serif face of the wanted style and accepts its answer only if the
 * file exists and has a supported extension. Otherwise the first existing path in that style's
 * fixed list wins, and null means both routes failed.
 */
using System.Diagnostics;
using Ludix.Rendering.Text;

namespace Ludix.Desktop;

/// <summary>Finds a system font file through fontconfig (<c>fc-match</c>), with a few well-known paths as a fallback.</summary>
public static class FontLocator
{
    /// <summary>
    /// Order is priority: the first path that exists is returned, without the extension check.
    /// </summary>
    private static readonly string[] knownRegular =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    private static readonly string[] knownBold =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    /// <summary>The file of the sans-serif face in the given style, or null when none is found.</summary>
    public static string? Find(FontStyle style)
    {
        var pattern = style == FontStyle.Bold ? "sans-serif:bold" : "sans-serif";
        var matched = Match(pattern);
        // fontconfig may name a format not accepted here: "/x/Sans.ttc" exists but yields ".ttc",
        // so the search moves on to the fixed paths.
        if (matched != null && IsLoadable(matched)) return matched;
        foreach (var path in style == FontStyle.Bold ? knownBold : knownRegular)
        {
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static bool IsLoadable(string path)
    {
        // Lower-casing lets "ARIAL.TTF" pass as ".ttf".
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return File.Exists(path) && ext is ".ttf" or ".otf";
    }

    private static string? Match(string pattern)
    {
        try
        {
            // The format makes fc-match print just the file path; arguments go as a list, so no
            // shell quoting is involved.
            var start = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process == null) return null;
            // Reading to the end comes before the wait, so fc-match cannot stall on a full output
            // pipe.
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) return null;
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system: the known paths are tried next.
            return null;
        }
    }
}
