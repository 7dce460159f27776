namespace Corvane.Modules.Reward;

/// <summary>Names the view kind that shows a reward kind inside a holder.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RegisterRewardAttribute(Type viewType) : Attribute
{
    public Type ViewType { get; } = viewType;
}
