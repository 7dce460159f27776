using System.Reflection;

namespace CommandLineSupport;

/// <summary>
/// The version the game, the server and its operator tool share, as the build stamped it (see Directory.Build.targets).
/// One source, compiled into each program that answers <c>--version</c>.
/// </summary>
internal static class ProgramVersion
{
    public static string Current { get; } =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0-dev";
}
