using HostServices.Rewards;
using Microsoft.Extensions.Options;

namespace HostServices.Api;

/// <summary>What the server serves from its data folder: the remote configuration's path and the reward catalog, read once at start.</summary>
public sealed class ServerFiles
{
    public ServerFiles(IOptions<HostServerOptions> options)
    {
        RemoteConfigPath = Path.Combine(options.Value.DataDirectory, RemoteConfigEndpoints.FILE_NAME);
        var rewardCatalog = Path.Combine(options.Value.DataDirectory, RewardCatalog.FILE_NAME);
        Rewards = File.Exists(rewardCatalog) ? RewardCatalog.LoadFile(rewardCatalog) : null;
    }

    public string RemoteConfigPath { get; }

    /// <summary>The game's reward catalog kept in the data folder, which store products are checked against; null when there is none.</summary>
    public RewardCatalog? Rewards { get; }
}
