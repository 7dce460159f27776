using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Rules;
using Corvane.Modules.Audio;
using Corvane.Modules.Haptics;
using Corvane.Modules.Session;
using Ludix.AudioSystem;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Routines;

namespace Corvane.Game.LevelSystem.Scoring;

/// <summary>
/// The combo's feedback: a short quiet time after the last line of a burst it scores the lines with the combo as
/// multiplier, shows the tier's floating text and plays its sound. The counters (one step per cleared line, surviving a
/// few placements without a line) are the round's <see cref="ComboCounter"/>; the scene's instance carries the authored
/// settings, and its static members are fronts over the session's round and <see cref="ComboFeedback"/>.
/// </summary>
public sealed class ComboManager : Component
{
    public const string COMBO_TAG_TEXT = "{combo}";

    /// <summary>Quiet time after the last cleared line before the combo is applied, in game seconds.</summary>
    public float comboDelay = 0.2f;

    /// <summary>The combo is reset at this many consecutive placements without a line.</summary>
    public int stepsResetCounter = ComboSettings.DEFAULT_STEPS_RESET_COUNTER;

    public bool shakeCamera;

    public bool hapticFeedback;

    public FloatingTextData[] floatingTexts = Array.Empty<FloatingTextData>();

    public AudioClip? defaultComboSound;

    public string defaultComboText = string.Empty;

    public FloatingTextTemplate? scoreTextTemplate;

    /// <summary>The combo counter after an application, 0 after a reset.</summary>
    public static event Action<int>? AmountChanged
    {
        add => Counter.AmountChanged += value;
        remove => Counter.AmountChanged -= value;
    }

    public static int ComboCounter => Counter.Counter;

    public static int LinesCollected => Counter.LinesCollected;

    public static int ResetCounter => Counter.ResetCounter;

    public static Vector3 LastComboPosition => Feedback.LastComboPosition;

    /// <summary>True while a combo application waits for its quiet time.</summary>
    public static bool IsApplicationPending => Feedback.PendingApplication is { IsDone: false };

    private static ComboCounter Counter => LevelController.Round.Combo;

    private static ComboFeedback Feedback => GameSession.Current.Get<ComboFeedback>();

    /// <summary>Copies the authored settings in (the content's combo tuning).</summary>
    public void Configure(ComboSettings settings)
    {
        comboDelay = settings.comboDelay;
        stepsResetCounter = settings.stepsResetCounter;
        shakeCamera = settings.shakeCamera;
        hapticFeedback = settings.hapticFeedback;
        floatingTexts = settings.floatingTexts;
        defaultComboSound = settings.defaultComboSound;
        defaultComboText = settings.defaultComboText;
        scoreTextTemplate = settings.scoreTextTemplate;
    }

    /// <summary>Registers this instance and starts the counters of a new game.</summary>
    public void Init()
    {
        var feedback = Feedback;
        feedback.Manager = this;
        feedback.SortedFloatingTexts = StableSortByLevel(floatingTexts);
        feedback.PendingApplication = null;
        Counter.Start(stepsResetCounter);
    }

    /// <summary>One cleared line: a combo step, and the application is pushed back to a quiet time after this line.</summary>
    public static void IncreaseCombo(Vector3 position)
    {
        Counter.Step(1);
        OnLineShown(position);
    }

    /// <summary>A line the round has counted is shown: the application is pushed back to a quiet time after it.</summary>
    public static void OnLineShown(Vector3 position)
    {
        var feedback = Feedback;
        feedback.LastComboPosition = position with { Z = position.Z - 1f };
        var manager = feedback.Manager;
        if (manager != null && !manager.IsDestroyed)
        {
            manager.StopRoutine(feedback.PendingApplication);
            feedback.PendingApplication = manager.GameObject.ActiveInHierarchy ? manager.StartRoutine(ApplyAfterDelay(manager.comboDelay)) : null;
        }
    }

    /// <summary>One placement (after its lines have counted): the combo is reset after enough placements without a line.</summary>
    public static void OnElementPlaced()
    {
        if (Counter.CountPlacement()) Counter.Notify(0);
    }

    /// <summary>Continues a kept game's combo: its counter and the placements it still survives without a line.</summary>
    public static void Continue(int combo, int placementsLeft)
    {
        var counter = Counter;
        counter.Continue(combo, placementsLeft);
        counter.Notify(counter.Counter);
    }

    public static void ResetCombo()
    {
        var counter = Counter;
        counter.Reset();
        counter.Notify(0);
    }

    /// <summary>Scores the burst of lines and shows its feedback; the counter itself stays for the next burst.</summary>
    public static void ApplyCombo()
    {
        var feedback = Feedback;
        var manager = feedback.Manager;
        feedback.PendingApplication = null;
        if (manager == null) return;
        var counter = Counter;
        var comboCounter = counter.Counter;
        var lastComboPosition = feedback.LastComboPosition;

        if (comboCounter < 1 || feedback.SortedFloatingTexts.Length == 0)
        {
            AudioController.PlaySound(AudioController.AudioClips?.lineCollected);
        }
        else
        {
            var score = ApplyScore(comboCounter, counter.LinesCollected);
            var tier = FindTier(comboCounter);
            if (tier != null)
            {
                var text = FormatComboText(string.IsNullOrEmpty(tier.text) ? manager.defaultComboText : tier.text, comboCounter);
                if (tier.floatingTextTemplate != null)
                {
                    var floating = Show(tier.floatingTextTemplate.Spawn(lastComboPosition, text, tier.color, BoardSpan()));
                    floating.Completed += () => SpawnScoreText(score);
                }
                else
                {
                    SpawnScoreText(score);
                }
                var clip = tier.audioClip ?? manager.defaultComboSound;
                if (clip != null) AudioController.PlaySound(clip);
            }
            else
            {
                SpawnScoreText(score);
                if (manager.defaultComboSound != null) AudioController.PlaySound(manager.defaultComboSound);
            }
        }

        if (manager.hapticFeedback) Haptic.Play(Haptic.HAPTIC_MEDIUM);
        if (manager.shakeCamera) CameraController.ShakeCombo();

        counter.EndBurst();
        counter.Notify(counter.Counter);
    }

    /// <summary>The line score of a burst (combo × lines × points per line), added when the score is active and it is positive.</summary>
    public static int ApplyScore(int combo, int lines)
    {
        var score = LevelController.Round.ScoreLines(combo, lines);
        if (score > 0) LevelController.CheckWinCondition();
        return score;
    }

    /// <summary>The floating score number, when there is something to show.</summary>
    public static void SpawnScoreText(int score)
    {
        var feedback = Feedback;
        var template = feedback.Manager?.scoreTextTemplate;
        if (score <= 0 || !Score.IsActive || template == null) return;
        Show(template.Spawn(feedback.LastComboPosition, score.ToString(CultureInfo.InvariantCulture), Color.White, BoardSpan()));
    }

    /// <summary>Puts a text on screen in the place of the one shown before, which goes at once (with its score still to come).</summary>
    private static FloatingText Show(FloatingText text)
    {
        var feedback = Feedback;
        if (feedback.Shown is { IsDestroyed: false } previous && previous != text) previous.Dismiss();
        feedback.Shown = text;
        return text;
    }

    /// <summary>The board's width, which the combo and score texts stay inside; only the visible width without a board.</summary>
    public static HorizontalSpan BoardSpan()
    {
        var area = LevelController.Instance?.areaBehavior;
        if (area == null || area.IsDestroyed || area.AreaSize.X <= 0f) return HorizontalSpan.Unbounded;
        return new HorizontalSpan(area.Transform.Position.X, area.AreaSize.X / 2f + area.borderOffset.X);
    }

    public static string FormatComboText(string text, int comboCounter) =>
        text.Replace(COMBO_TAG_TEXT, comboCounter.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>Forgets the counters, their listeners and the feedback's state.</summary>
    public static void UnloadStatic()
    {
        GameSession.ForgetCurrent<ComboFeedback>();
        Counter.Unload();
    }

    protected override void OnDestroy()
    {
        if (GameSession.Current.Find<ComboFeedback>() is { } feedback && feedback.Manager == this) feedback.PendingApplication = null;
    }

    private static FloatingTextData? FindTier(int combo)
    {
        FloatingTextData? found = null;
        foreach (var tier in Feedback.SortedFloatingTexts)
        {
            if (tier.comboLevel > combo) break;
            found = tier;
        }
        return found;
    }

    // A routine for now; the quiet time moves onto a tween delayed call once the tween engine is in.
    private static IEnumerator ApplyAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        ApplyCombo();
    }

    private static FloatingTextData[] StableSortByLevel(FloatingTextData[] tiers)
    {
        var copy = (FloatingTextData[])tiers.Clone();
        var order = new int[copy.Length];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => copy[a].comboLevel != copy[b].comboLevel ? copy[a].comboLevel.CompareTo(copy[b].comboLevel) : a.CompareTo(b));
        var result = new FloatingTextData[copy.Length];
        for (var i = 0; i < order.Length; i++) result[i] = copy[order[i]];
        return result;
    }
}
