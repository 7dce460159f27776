using Ludix.Diagnostics;

namespace Corvane.Modules.Initialization;

/// <summary>The tracking-permission step: this build has no such prompt, so it finishes at once as skipped.</summary>
public sealed class ATTLoadingTask(bool isATTEnabled) : LoadingTask
{
    protected override void OnTaskActivated()
    {
        Log.Info(isATTEnabled ? "[Loading] ATT package has not been imported. Skipping task." : "[Loading]: ATT is disabled, skipping task.");
        CompleteTask(CompleteStatus.Skipped);
    }
}
