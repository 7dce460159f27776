using Ludix.Core;

namespace Corvane.Modules.Initialization;

/// <summary>The tracking-permission consent step of the loading list (a placeholder: the permission stays not determined).</summary>
public sealed class ATTTaskBehavior : Component, ISDKTaskBehavior
{
    public bool isATTEnabled;

    private LoadingTask? task;

    public LoadingTask Task => task ??= new ATTLoadingTask(isATTEnabled);

    public void Init(SDKInitializer initializer) => task = new ATTLoadingTask(isATTEnabled);
}
