namespace Corvane.Game.Lives;

public static partial class LivesSystem
{
    /// <summary>The lives as the online layer carries them: times in Unix milliseconds, 0 for none.</summary>
    public readonly record struct State(int Count, int Max, long NewLifeAtMs, long InfiniteUntilMs, long SavedAtMs);

    /// <inheritdoc cref="LivesBank.CaptureState"/>
    public static State CaptureState() => Bank.CaptureState();

    /// <inheritdoc cref="LivesBank.RestoreState"/>
    public static void RestoreState(State state) => Bank.RestoreState(state);
}
