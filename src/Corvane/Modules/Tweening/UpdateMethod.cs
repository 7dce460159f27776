namespace Corvane.Modules.Tweening;

/// <summary>The update phase whose table runs a tween.</summary>
public enum UpdateMethod
{
    /// <summary>Every frame.</summary>
    Update = 0,

    /// <summary>Every physics step, with the fixed step's deltas.</summary>
    FixedUpdate = 1,

    /// <summary>Every frame, after all other per-frame work.</summary>
    LateUpdate = 2,
}
