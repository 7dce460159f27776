namespace Corvane.Modules.Reward;

/// <summary>
/// A configured reward inside a reward set: it applies itself to the game state and shows itself as previews; it may
/// ask its holder to hide the offer when it no longer makes sense.
/// </summary>
public abstract class Reward
{
    public abstract void ApplyReward();

    /// <summary>Applies again what a restored purchase grants (most rewards grant nothing again).</summary>
    public virtual void RestoreReward() { }

    public virtual List<IRewardPreview>? GetRewardPreviews() => null;

    /// <summary>True when the offer should be hidden (the skin is already owned, for example).</summary>
    public virtual bool CheckDisableState() => false;
}
