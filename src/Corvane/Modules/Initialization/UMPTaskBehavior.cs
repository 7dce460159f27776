using Ludix.Core;

namespace Corvane.Modules.Initialization;

/// <summary>The privacy-consent step of the loading list (a placeholder: consent stays not given).</summary>
public sealed class UMPTaskBehavior : Component, ISDKTaskBehavior
{
    public bool isUMPEnabled;

    public bool umpTagForUnderAgeOfConsent;

    public bool umpDebugMode;

    public UMPDebugGeography umpDebugGeography = UMPDebugGeography.Disabled;

    public string[] testDevices = Array.Empty<string>();

    private LoadingTask? task;

    public LoadingTask Task => task ??= new UMPLoadingTask(isUMPEnabled);

    public void Init(SDKInitializer initializer) => task = new UMPLoadingTask(isUMPEnabled);
}
