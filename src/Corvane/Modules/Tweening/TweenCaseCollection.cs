using Corvane.Callbacks;
namespace Corvane.Modules.Tweening;

/// <summary>
/// The tweens created between <see cref="Tween.BeginTweenCaseCollection"/> and <see cref="Tween.EndTweenCaseCollection"/>,
/// completed or killed as one; its completion callback runs once every one of them has completed.
/// </summary>
public sealed class TweenCaseCollection
{
    private readonly List<TweenCase> tweenCases = new();
    private readonly SimpleCallback onTweenCompleted;
    private SimpleCallback? tweensCompleted;
    private int completedCount;
    private bool isClosed;
    private bool isFinished;

    internal TweenCaseCollection() => onTweenCompleted = OnTweenCompleted;

    public IReadOnlyList<TweenCase> TweenCases => tweenCases;

    /// <summary>True when every tween of the collection has completed.</summary>
    public bool IsComplete()
    {
        for (var i = 0; i < tweenCases.Count; i++)
        {
            if (!tweenCases[i].isCompleted) return false;
        }
        return true;
    }

    /// <summary>Adds a callback run once when all the tweens have completed; at once when that has already happened.</summary>
    public TweenCaseCollection OnComplete(SimpleCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (isFinished) callback();
        else tweensCompleted += callback;
        return this;
    }

    /// <summary>Completes every tween; their end values and callbacks follow in their next steps.</summary>
    public void Complete()
    {
        for (var i = 0; i < tweenCases.Count; i++) tweenCases[i].Complete();
    }

    /// <summary>Kills every tween; the collection's completion callback will not run.</summary>
    public void Kill()
    {
        for (var i = 0; i < tweenCases.Count; i++) tweenCases[i].Kill();
    }

    internal void AddTween(TweenCase tween)
    {
        tweenCases.Add(tween);
        tween.OnComplete(onTweenCompleted);
    }

    internal void Close()
    {
        isClosed = true;
        TryFinish();
    }

    private void OnTweenCompleted()
    {
        completedCount++;
        TryFinish();
    }

    private void TryFinish()
    {
        // Until the collection is closed more tweens may join it.
        if (isFinished || !isClosed || completedCount < tweenCases.Count) return;
        isFinished = true;
        var callback = tweensCompleted;
        tweensCompleted = null;
        callback?.Invoke();
    }
}
