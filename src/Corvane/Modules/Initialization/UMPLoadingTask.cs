using Ludix.Diagnostics;

namespace Corvane.Modules.Initialization;

/// <summary>The privacy-consent step: this build has no consent form, so it finishes at once as skipped.</summary>
public sealed class UMPLoadingTask(bool isUMPEnabled) : LoadingTask
{
    protected override void OnTaskActivated()
    {
        Log.Info(isUMPEnabled ? "[Loading]: UMP SDK is missing, skipping task." : "[Loading]: UMP is disabled, skipping task.");
        CompleteTask(CompleteStatus.Skipped);
    }
}
