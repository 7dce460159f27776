namespace Corvane.Modules.Tweening;

/// <summary>Operations that accept a missing tween or collection, for fields that may hold nothing.</summary>
public static class TweenCaseExtensions
{
    /// <summary>Kills the tween when it exists, is active and is not already being killed.</summary>
    public static void KillActive(this TweenCase? tween)
    {
        if (tween != null && tween.IsActive && !tween.isKilling) tween.Kill();
    }

    /// <summary>Completes the tween when it exists, is running and has not completed; answers whether it did.</summary>
    public static bool CompleteActive(this TweenCase? tween)
    {
        if (tween == null || tween.isCompleted || !tween.IsActive) return false;
        tween.Complete();
        return true;
    }

    public static bool ExistsAndActive(this TweenCase? tween) => tween != null && tween.IsActive;

    /// <summary>Kills the collection unless all its tweens have completed.</summary>
    public static void KillActive(this TweenCaseCollection? collection)
    {
        if (collection != null && !collection.IsComplete()) collection.Kill();
    }
}
