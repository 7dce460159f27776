using Corvane.Callbacks;

namespace Corvane.Modules.UI.Overlays;

/// <summary>The look of the screen overlay: how it covers the screen and uncovers it again, in real time.</summary>
public interface IOverlayPanel
{
    bool IsActive { get; }

    void Init();

    /// <summary>Stops the running animation where it is.</summary>
    void Clear();

    /// <summary>Covers the screen from wherever the panel is now; <paramref name="onCompleted"/> runs once it is opaque.</summary>
    void Show(float duration, SimpleCallback? onCompleted);

    /// <summary>Uncovers the screen from wherever the panel is now; <paramref name="onCompleted"/> runs once it is clear.</summary>
    void Hide(float duration, SimpleCallback? onCompleted);

    void SetState(bool state);

    void SetLoadingState(bool state);
}
