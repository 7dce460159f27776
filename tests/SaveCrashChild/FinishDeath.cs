namespace SaveCrashChild;

/// <summary>Where the process dies at the next finish of a delivered transaction.</summary>
public enum FinishDeath
{
    None,

    /// <summary>After the grant, before the SDK hears of the finish.</summary>
    BeforeTheSdkHearsIt,

    /// <summary>Once the server has finished the transaction, before the game's next line runs.</summary>
    AfterTheServerFinishedIt,
}
