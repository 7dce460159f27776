namespace Corvane.Modules.Tweening.Kinds;

/// <summary>A tween with no target: its completion callback is the delayed call (<see cref="Tween.DelayedCall"/>).</summary>
public sealed class DelayedCallTweenCase : TweenCase
{
    public override void Invoke(float deltaTime) { }

    public override void DefaultComplete() { }
}
