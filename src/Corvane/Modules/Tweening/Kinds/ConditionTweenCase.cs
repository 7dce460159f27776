namespace Corvane.Modules.Tweening.Kinds;

/// <summary>Runs its callback every step until the callback completes it (<see cref="Tween.DoWaitForCondition"/>).</summary>
public sealed class ConditionTweenCase : TweenCase
{
    private readonly Action<ConditionTweenCase> callback;

    public ConditionTweenCase(Action<ConditionTweenCase> callback)
    {
        this.callback = callback ?? throw new ArgumentNullException(nameof(callback));
    }

    public override void Invoke(float deltaTime) => callback(this);

    public override void DefaultComplete() { }
}
