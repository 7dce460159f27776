using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Audio;
using Corvane.Modules.Haptics;
using Ludix.AudioSystem;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Routines;

namespace Corvane.Game.LevelSystem.Scoring;

/// <summary>
/// Counts combo steps (one per cleared line) and, a short quiet time after the last line of a burst, scores the lines
/// with the combo as multiplier, shows the tier's floating text and plays its sound. The combo survives a few
/// placements without a line. The counters are static; the scene's instance carries the authored settings.
/// </summary>
public sealed class ComboManager : Component
{
    public const string COMBO_TAG_TEXT = "{combo}";

    private static ComboManager? comboManager;
    private static FloatingTextData[] sortedFloatingTexts = Array.Empty<FloatingTextData>();
    private static Vector3 lastComboPosition;
    private static int comboCounter;
    private static int linesCollected;
    private static int resetCounter;
    private static Routine? pendingApplication;
    private static int activeStepsResetCounter = ComboSettings.DEFAULT_STEPS_RESET_COUNTER;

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
    public static event Action<int>? AmountChanged;

    public static int ComboCounter => comboCounter;

    public static int LinesCollected => linesCollected;

    public static int ResetCounter => resetCounter;

    public static Vector3 LastComboPosition => lastComboPosition;

    /// <summary>True while a combo application waits for its quiet time.</summary>
    public static bool IsApplicationPending => pendingApplication is { IsDone: false };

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
        comboManager = this;
        sortedFloatingTexts = StableSortByLevel(floatingTexts);
        activeStepsResetCounter = stepsResetCounter;
        comboCounter = 0;
        linesCollected = 0;
        resetCounter = stepsResetCounter + 1;
        pendingApplication = null;
    }

    /// <summary>One cleared line: a combo step, and the application is pushed back to a quiet time after this line.</summary>
    public static void IncreaseCombo(Vector3 position)
    {
        comboCounter++;
        linesCollected++;
        lastComboPosition = position with { Z = position.Z - 1f };
        var manager = comboManager;
        if (manager != null && !manager.IsDestroyed)
        {
            manager.StopRoutine(pendingApplication);
            pendingApplication = manager.GameObject.ActiveInHierarchy ? manager.StartRoutine(ApplyAfterDelay(manager.comboDelay)) : null;
        }
        resetCounter = activeStepsResetCounter + 1;
    }

    /// <summary>One placement (after its lines have counted): the combo is reset after enough placements without a line.</summary>
    public static void OnElementPlaced()
    {
        resetCounter--;
        if (resetCounter <= 0) ResetCombo();
    }

    /// <summary>Continues a kept game's combo: its counter and the placements it still survives without a line.</summary>
    public static void Continue(int combo, int placementsLeft)
    {
        comboCounter = Math.Max(0, combo);
        linesCollected = 0;
        resetCounter = placementsLeft;
        AmountChanged?.Invoke(comboCounter);
    }

    public static void ResetCombo()
    {
        comboCounter = 0;
        AmountChanged?.Invoke(0);
    }

    /// <summary>Scores the burst of lines and shows its feedback; the counter itself stays for the next burst.</summary>
    public static void ApplyCombo()
    {
        var manager = comboManager;
        pendingApplication = null;
        if (manager == null) return;

        if (comboCounter < 1 || sortedFloatingTexts.Length == 0)
        {
            AudioController.PlaySound(AudioController.AudioClips?.lineCollected);
        }
        else
        {
            var score = ApplyScore(comboCounter, linesCollected);
            var tier = FindTier(comboCounter);
            if (tier != null)
            {
                var text = FormatComboText(string.IsNullOrEmpty(tier.text) ? manager.defaultComboText : tier.text, comboCounter);
                if (tier.floatingTextTemplate != null)
                {
                    var floating = tier.floatingTextTemplate.Spawn(lastComboPosition, text, tier.color, BoardSpan());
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

        linesCollected = 0;
        AmountChanged?.Invoke(comboCounter);
    }

    /// <summary>The line score of a burst (combo × lines × points per line), added when the score is active and it is positive.</summary>
    public static int ApplyScore(int combo, int lines)
    {
        if (!Score.IsActive) return 0;
        var perLine = Score.Data?.scorePerLine ?? new ScoreData().scorePerLine;
        var score = (int)Math.Clamp((long)combo * lines * perLine, int.MinValue, int.MaxValue);
        if (score > 0) Score.Add(score);
        return score;
    }

    /// <summary>The floating score number, when there is something to show.</summary>
    public static void SpawnScoreText(int score)
    {
        var template = comboManager?.scoreTextTemplate;
        if (score <= 0 || !Score.IsActive || template == null) return;
        template.Spawn(lastComboPosition, score.ToString(CultureInfo.InvariantCulture), Color.White, BoardSpan());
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

    public static void UnloadStatic()
    {
        comboCounter = 0;
        linesCollected = 0;
        resetCounter = 0;
        pendingApplication = null;
        comboManager = null;
        sortedFloatingTexts = Array.Empty<FloatingTextData>();
        lastComboPosition = Vector3.Zero;
        activeStepsResetCounter = ComboSettings.DEFAULT_STEPS_RESET_COUNTER;
        AmountChanged = null;
    }

    protected override void OnDestroy()
    {
        if (comboManager == this) pendingApplication = null;
    }

    private static FloatingTextData? FindTier(int combo)
    {
        FloatingTextData? found = null;
        foreach (var tier in sortedFloatingTexts)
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
