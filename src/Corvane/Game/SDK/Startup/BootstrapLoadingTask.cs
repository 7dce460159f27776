using Corvane.Modules.Initialization;

namespace NuvaroSDK.Host;

/// <summary>The online start's loading task: the bootstrap completes it; activating it starts nothing.</summary>
public sealed class BootstrapLoadingTask : LoadingTask
{
    protected override void OnTaskActivated() { }
}
