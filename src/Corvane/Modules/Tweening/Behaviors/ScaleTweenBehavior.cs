using Corvane.Modules.Tweening.Kinds;

namespace Corvane.Modules.Tweening.Behaviors;

/// <summary>Loops its object's local scale.</summary>
public sealed class ScaleTweenBehavior : TransformTweenBehavior<ScaleTweenCase>;
