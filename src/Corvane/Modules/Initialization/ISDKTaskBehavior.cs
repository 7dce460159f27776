namespace Corvane.Modules.Initialization;

/// <summary>A behaviour on the SDK initializer's object that brings a loading task of its own (a consent step, the host bootstrap).</summary>
public interface ISDKTaskBehavior
{
    /// <summary>Sets the behaviour up; its <see cref="Task"/> is added to the loading list right after.</summary>
    void Init(SDKInitializer initializer);

    LoadingTask Task { get; }
}
