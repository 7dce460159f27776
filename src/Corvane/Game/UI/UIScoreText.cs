using System.Numerics;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;

namespace Corvane.Game.UI;

/// <summary>The running score: the score at start, then each higher score, counted up with a bounce.</summary>
public sealed class UIScoreText : Component
{
    public UICountingText? countingText;

    private int storedScore;
    private TweenCase? bounce;

    public int StoredScore => storedScore;

    /// <summary>Shows the current score at once and follows its changes.</summary>
    public void Init()
    {
        storedScore = Score.Value;
        countingText?.Set(storedScore);
        Score.ValueChanged -= OnScoreChanged;
        Score.ValueChanged += OnScoreChanged;
    }

    private void OnScoreChanged(int difference)
    {
        if (Score.Value <= storedScore) return;
        storedScore = Score.Value;
        countingText?.CountTo(storedScore);
        bounce?.Kill();
        Transform.LocalScale = Vector3.One;
        bounce = Transform.DoPushScale(1.15f, 1f, 0.08f, 0.16f, Ease.Type.QuadOut, Ease.Type.QuadIn);
    }

    protected override void OnDestroy()
    {
        bounce?.Kill();
        Score.ValueChanged -= OnScoreChanged;
    }
}
