namespace Corvane.Game.Replays;

/// <summary>A replay file that cannot be used: damaged, of another format or content version; the message says which and where.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message, ReplayRefusal refusal = ReplayRefusal.Damaged) : base(message) => Refusal = refusal;

    public ReplayFormatException(string message, Exception inner) : base(message, inner) =>
        Refusal = inner is ReplayFormatException refused ? refused.Refusal : ReplayRefusal.Damaged;

    public ReplayRefusal Refusal { get; }
}
