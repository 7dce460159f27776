using System.CommandLine;
using HostServices.Data;

namespace HostServices;

/// <summary>What the server's and the operator's command lines share beyond the game's checks: option names for a sentence, the store's name.</summary>
internal static class HostCommandLine
{
    /// <summary>The command's option names, for a sentence: "--data, --urls, ...".</summary>
    public static string OptionNames(Command command)
    {
        var names = new List<string>();
        foreach (var option in command.Options)
        {
            if (option is not VersionOption) names.Add(option.Name);
        }
        // The version every command line shares comes last, after the server's own options.
        foreach (var option in command.Options)
        {
            if (option is VersionOption) names.Add(option.Name);
        }
        return string.Join(", ", names);
    }

    public static bool TryParseProvider(string text, out DatabaseProvider provider)
    {
        provider = text.ToLowerInvariant() switch
        {
            "sqlite" => DatabaseProvider.Sqlite,
            "postgres" or "postgresql" => DatabaseProvider.Postgres,
            _ => (DatabaseProvider)(-1),
        };
        return Enum.IsDefined(provider);
    }
}
