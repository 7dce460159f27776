namespace Corvane.Game.Replays;

/// <summary>
/// One kept game file as the recent-games list shows it: the record when it can be replayed here, else why not (a
/// damaged file, a record of an older version, or one made with other game content).
/// </summary>
public sealed record KeptGame(string Path, GameRecord? Record, ReplayRefusal? Refusal)
{
    public string FileName => System.IO.Path.GetFileName(Path);

    public bool CanReplay => Record != null;

    /// <summary>Reads the file and checks it against this game's content version.</summary>
    public static KeptGame Read(string path, string contentVersion)
    {
        try
        {
            var record = GameRecordJson.ReadFile(path);
            ReplayPlayer.CheckContent(record, contentVersion);
            return new KeptGame(path, record, null);
        }
        catch (ReplayFormatException e)
        {
            return new KeptGame(path, null, e.Refusal);
        }
    }
}
