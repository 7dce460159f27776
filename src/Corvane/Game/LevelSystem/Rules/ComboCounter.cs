using Corvane.Game.LevelSystem.Scoring;

namespace Corvane.Game.LevelSystem.Rules;

/// <summary>
/// The combo as a rule: one step per cleared line, the lines of the burst not scored yet, and the placements left
/// before a run without lines resets it. Scoring a burst (combo × lines × points per line) is the caller's, after the
/// quiet time the game waits for.
/// </summary>
public sealed class ComboCounter
{
    private int stepsResetCounter = ComboSettings.DEFAULT_STEPS_RESET_COUNTER;

    /// <summary>The combo counter after an application, 0 after a reset (the fronts raise it; the counter stays silent).</summary>
    public event Action<int>? AmountChanged;

    public int Counter { get; private set; }

    /// <summary>Lines cleared since the last application.</summary>
    public int LinesCollected { get; private set; }

    /// <summary>Placements left before the combo is reset; every line sets it back to the full run plus one.</summary>
    public int ResetCounter { get; private set; }

    /// <summary>Starts the counters of a new game; the combo is reset at this many consecutive placements without a line.</summary>
    public void Start(int placementsWithoutLine)
    {
        stepsResetCounter = placementsWithoutLine;
        Counter = 0;
        LinesCollected = 0;
        ResetCounter = placementsWithoutLine + 1;
    }

    /// <summary>Cleared lines, one step each.</summary>
    public void Step(int lines)
    {
        for (var i = 0; i < lines; i++)
        {
            Counter++;
            LinesCollected++;
            ResetCounter = stepsResetCounter + 1;
        }
    }

    /// <summary>One placement, after its lines have counted; true when it reset the combo.</summary>
    public bool CountPlacement()
    {
        ResetCounter--;
        if (ResetCounter > 0) return false;
        Counter = 0;
        return true;
    }

    /// <summary>Continues a kept game's combo: its counter and the placements it still survives without a line.</summary>
    public void Continue(int combo, int placementsLeft)
    {
        Counter = Math.Max(0, combo);
        LinesCollected = 0;
        ResetCounter = placementsLeft;
    }

    public void Reset() => Counter = 0;

    /// <summary>The burst has been scored: its lines are done with; the counter stays for the next burst.</summary>
    public void EndBurst() => LinesCollected = 0;

    /// <summary>Forgets the counters and the listeners, as before any game.</summary>
    public void Unload()
    {
        stepsResetCounter = ComboSettings.DEFAULT_STEPS_RESET_COUNTER;
        Counter = 0;
        LinesCollected = 0;
        ResetCounter = 0;
        AmountChanged = null;
    }

    /// <summary>Tells the listeners the counter's value.</summary>
    public void Notify(int amount) => AmountChanged?.Invoke(amount);

    /// <summary>The line score of a burst, capped at the integer range rather than wrapping.</summary>
    public static int LineScore(int combo, int lines, int pointsPerLine) =>
        (int)Math.Clamp((long)combo * lines * pointsPerLine, int.MinValue, int.MaxValue);
}
