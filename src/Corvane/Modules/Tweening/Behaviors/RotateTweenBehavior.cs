using Corvane.Modules.Tweening.Kinds;

namespace Corvane.Modules.Tweening.Behaviors;

/// <summary>Loops its object's local rotation angles (degrees).</summary>
public sealed class RotateTweenBehavior : TransformTweenBehavior<RotateTweenCase>;
