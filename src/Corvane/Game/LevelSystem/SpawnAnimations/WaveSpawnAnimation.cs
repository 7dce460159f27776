using System.Collections;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Routines;

namespace Corvane.Game.LevelSystem.SpawnAnimations;

/// <summary>
/// A board animation that fills the empty cells with pictures of random allowed blocks and fades them as a wave
/// spreading from the bottom-left: in and out again at the start of a game, in only when a game is lost. The
/// cells stay empty throughout; only their block pictures change. The kinds differ in how far a cell is from the
/// wave's origin.
/// </summary>
public abstract class WaveSpawnAnimation : LevelAnimation
{
    public const float DEFAULT_ELEMENT_FADE_IN_DURATION = 0.2f;
    public const float DEFAULT_ELEMENT_FADE_IN_DELAY = 0.06f;
    public const float DEFAULT_ELEMENT_FADE_OUT_DURATION = 0.16f;
    public const float DEFAULT_ELEMENT_FADE_OUT_DELAY = 0.06f;
    public const float DEFAULT_FADE_OUT_DELAY = 1f;

    /// <summary>Fade-in time of one cell, in seconds.</summary>
    public float elementFadeInDuration = DEFAULT_ELEMENT_FADE_IN_DURATION;

    /// <summary>Fade-in delay per unit of wave distance, in seconds.</summary>
    public float elementFadeInDelay = DEFAULT_ELEMENT_FADE_IN_DELAY;

    /// <summary>Fade-out time of one cell, in seconds.</summary>
    public float elementFadeOutDuration = DEFAULT_ELEMENT_FADE_OUT_DURATION;

    /// <summary>Fade-out delay per unit of wave distance, in seconds.</summary>
    public float elementFadeOutDelay = DEFAULT_ELEMENT_FADE_OUT_DELAY;

    /// <summary>Pause after the fade-in, in seconds.</summary>
    public float fadeOutDelay = DEFAULT_FADE_OUT_DELAY;

    private static readonly Color hidden = new(1f, 1f, 1f, 0f);
    private static readonly Color shown = new(1f, 1f, 1f, 1f);

    private FadeTweenCase? tweenCase;

    /// <summary>The running fade, or null.</summary>
    public FadeTweenCase? TweenCase => tweenCase;

    /// <summary>How far the cell is from the wave's origin, in units of the per-cell delay.</summary>
    public abstract float GetWaveDistance(Vector2Int position);

    /// <summary>Shows random blocks in the empty cells, fades them in, holds, fades them out, then completes.</summary>
    public override IEnumerator PlayStartAnimation(LevelRepresentation levelRepresentation, Action onAnimationCompleted)
    {
        if (!CheckBoard(levelRepresentation, onAnimationCompleted)) yield break;
        ShowRandomBlocks(levelRepresentation);
        var fadeIn = StartFade(levelRepresentation, elementFadeInDuration, elementFadeInDelay, hidden, shown);
        yield return new WaitForSeconds(fadeIn.Duration + fadeOutDelay);
        CompleteFade();

        var fadeOut = StartFade(levelRepresentation, elementFadeOutDuration, elementFadeOutDelay, shown, hidden);
        yield return new WaitForSeconds(fadeOut.Duration);
        CompleteFade();
        onAnimationCompleted?.Invoke();
    }

    /// <summary>Shows random blocks in the empty cells and fades them in; they stay until the scene changes.</summary>
    public override IEnumerator PlayLoseAnimation(LevelRepresentation levelRepresentation, Action onAnimationCompleted)
    {
        if (!CheckBoard(levelRepresentation, onAnimationCompleted)) yield break;
        ShowRandomBlocks(levelRepresentation);
        var fadeIn = StartFade(levelRepresentation, elementFadeInDuration, elementFadeInDelay, hidden, shown);
        yield return new WaitForSeconds(fadeIn.Duration + fadeOutDelay);
        CompleteFade();
        onAnimationCompleted?.Invoke();
    }

    /// <summary>Cancels the running fade; the cells keep the tint they had.</summary>
    public override void Clear()
    {
        tweenCase.KillActive();
        tweenCase = null;
    }

    /// <summary>A fresh animation of the same kind and timings, with nothing running.</summary>
    public WaveSpawnAnimation CloneSettings()
    {
        var copy = (WaveSpawnAnimation)MemberwiseClone();
        copy.tweenCase = null;
        return copy;
    }

    private static bool CheckBoard(LevelRepresentation? levelRepresentation, Action? onAnimationCompleted)
    {
        if (levelRepresentation != null) return true;
        // Holding the callback back would leave the dock locked for good.
        Log.Error("A board animation was started without a board; it completes at once.");
        onAnimationCompleted?.Invoke();
        return false;
    }

    private static void ShowRandomBlocks(LevelRepresentation levelRepresentation)
    {
        var matrix = levelRepresentation.LevelMatrix;
        for (var y = 0; y < levelRepresentation.Height; y++)
        {
            for (var x = 0; x < levelRepresentation.Width; x++)
            {
                var cell = matrix[x, y];
                if (cell != null && !cell.IsOccupied) cell.SetSprite(LevelController.GetRandomElementSprite());
            }
        }
    }

    private FadeTweenCase StartFade(LevelRepresentation levelRepresentation, float duration, float elementDelay, Color startColor, Color targetColor)
    {
        // A fade still running (its last step may land a frame after the wait) must not paint over the next one.
        CompleteFade();
        var fade = new FadeTweenCase(this, levelRepresentation, duration, elementDelay, startColor, targetColor);
        tweenCase = fade;
        fade.SetEasing(Ease.Type.Linear);
        return fade.Start<FadeTweenCase>(fade.Duration, 0f, unscaledTime: false, UpdateMethod.Update);
    }

    /// <summary>Ends the running fade now with every cell at its target colour, so the waits alone decide the timing.</summary>
    private void CompleteFade()
    {
        var fade = tweenCase;
        tweenCase = null;
        if (fade == null || !fade.IsActive) return;
        fade.DefaultComplete();
        fade.Kill();
    }

    /// <summary>
    /// Tints a set of empty cells from one colour to another as a wave: each cell starts after its wave distance times
    /// the per-cell delay and takes the per-cell duration. The tween's own duration is the last cell's end.
    /// </summary>
    public sealed class FadeTweenCase : TweenCase
    {
        private readonly LevelElementBehavior[] elements;
        private readonly float[] startTime;
        private readonly float[] endTime;

        /// <summary>Collects the empty cells, rows from the bottom and columns from the left, and tints them with the start colour at once.</summary>
        public FadeTweenCase(WaveSpawnAnimation wave, LevelRepresentation levelRepresentation, float duration, float elementDelay, Color startColor, Color targetColor)
        {
            ArgumentNullException.ThrowIfNull(wave);
            ArgumentNullException.ThrowIfNull(levelRepresentation);
            StartColor = startColor;
            TargetColor = targetColor;
            parentObject = levelRepresentation.LevelTransform.GameObject;

            var matrix = levelRepresentation.LevelMatrix;
            var cells = new List<LevelElementBehavior>(levelRepresentation.Width * levelRepresentation.Height);
            for (var y = 0; y < levelRepresentation.Height; y++)
            {
                for (var x = 0; x < levelRepresentation.Width; x++)
                {
                    var cell = matrix[x, y];
                    if (cell == null || cell.IsOccupied) continue;
                    cell.spriteRenderer.Color = startColor;
                    cells.Add(cell);
                }
            }

            elements = cells.ToArray();
            startTime = new float[elements.Length];
            endTime = new float[elements.Length];
            var total = 0f;
            for (var i = 0; i < elements.Length; i++)
            {
                startTime[i] = wave.GetWaveDistance(elements[i].Position) * elementDelay;
                endTime[i] = startTime[i] + duration;
                if (endTime[i] > total) total = endTime[i];
            }
            SetDuration(total);
        }

        public Color StartColor { get; }

        public Color TargetColor { get; }

        /// <summary>The cells the fade colours, in the order they were collected.</summary>
        public IReadOnlyList<LevelElementBehavior> Elements => elements;

        public IReadOnlyList<float> StartTimes => startTime;

        public IReadOnlyList<float> EndTimes => endTime;

        public override void Invoke(float deltaTime)
        {
            var t = state * duration;
            for (var i = 0; i < elements.Length; i++)
            {
                var cell = elements[i];
                if (cell.IsDestroyed) continue;
                var span = endTime[i] - startTime[i];
                var progress = span > 0f ? Math.Clamp((t - startTime[i]) / span, 0f, 1f) : 0f;
                progress = Math.Clamp(easeFunction.Interpolate(progress), 0f, 1f);
                cell.spriteRenderer.Color = Color.LerpUnclamped(StartColor, TargetColor, progress);
            }
        }

        public override void DefaultComplete()
        {
            for (var i = 0; i < elements.Length; i++)
            {
                if (!elements[i].IsDestroyed) elements[i].spriteRenderer.Color = TargetColor;
            }
        }
    }
}
