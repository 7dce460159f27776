using Corvane.Modules.Initialization;
using Corvane.Modules.Tweening.Easing;

namespace Corvane.Modules.Tweening;

/// <summary>
/// Settings of the "Tween" start-up module: the custom easings to register and the sizes the three tables
/// start with. At start-up it adds the tween driver to the initializer's object through <see cref="Tween.Create"/>.
/// </summary>
[RegisterModule(MODULE_NAME, core: true, order: PRIORITY)]
public sealed class TweenInitModule : InitModule
{
    public const string MODULE_NAME = "Tween";

    /// <summary>Core module priority in the start-up order.</summary>
    public const int PRIORITY = 800;

    public CustomEasingFunction[] customEasingFunctions = Array.Empty<CustomEasingFunction>();

    /// <summary>Starting size of the per-frame table.</summary>
    public int tweensUpdateCount = Tween.DEFAULT_UPDATE_TWEENS_COUNT;

    /// <summary>Starting size of the physics-step table.</summary>
    public int tweensFixedUpdateCount = Tween.DEFAULT_FIXED_UPDATE_TWEENS_COUNT;

    /// <summary>Starting size of the late per-frame table.</summary>
    public int tweensLateUpdateCount = Tween.DEFAULT_LATE_UPDATE_TWEENS_COUNT;

    /// <summary>Logs the driver's set-up.</summary>
    public bool verboseLogging;

    public override string ModuleName => MODULE_NAME;

    /// <summary>Builds the easing functions and adds the driver to the initializer's object.</summary>
    public override void CreateComponent()
    {
        var host = Initializer.InitializerGameObject ?? throw new InvalidOperationException("The tween module needs the initializer's object: run it from the init modules.");
        Tween.Create(host, this);
    }

    internal void Validate()
    {
        if (tweensUpdateCount < 0) throw new ArgumentException($"tweensUpdateCount must be zero or more, not {tweensUpdateCount}.");
        if (tweensFixedUpdateCount < 0) throw new ArgumentException($"tweensFixedUpdateCount must be zero or more, not {tweensFixedUpdateCount}.");
        if (tweensLateUpdateCount < 0) throw new ArgumentException($"tweensLateUpdateCount must be zero or more, not {tweensLateUpdateCount}.");
    }
}
