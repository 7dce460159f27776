/*
 * Checks that the game's command line answers --version only when it stands alone, and refuses it
 * with exit code 2 and a message when other arguments come before or after it.
 */
using Corvane.Desktop;

namespace Corvane.Tests.Desktop;

/// <summary>The game's --version: the version its settings, its log and its requests carry.</summary>
public sealed class VersionOptionTests
{
    [Theory]
    [InlineData(0, null, "--version")]
    [InlineData(2, "--version option cannot be combined with other arguments.", "--version", "--mute")]
    [InlineData(2, "--version option cannot be combined with other arguments.", "--seed", "3", "--version")]
    public void The_version_alone_is_printed_with_exit_0_before_anything_starts(int exitCode, string? problem, params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());

        Assert.Null(GameCommandLine.Read(args, output, error, out var exit));

        Assert.Equal(exitCode, exit);
        // A null problem marks the success case, so each row fills one stream and must leave the
        // other empty.
        Assert.Equal(problem == null ? Ludix.Core.Application.Version + Environment.NewLine : string.Empty, output.ToString());
        Assert.Equal(problem == null ? string.Empty : problem + Environment.NewLine, error.ToString());
    }
}
