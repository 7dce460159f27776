using Corvane.Modules.Save;
namespace Corvane.Game.Controllers;

/// <summary>
/// The "level" save object: the 0-based index of the highest unlocked adventure level. Completing level i raises it
/// to i + 1 when it is lower; the adventure map and the cloud snapshot read it.
/// </summary>
public sealed class LevelSave : ISaveObject
{
    public const string SAVE_NAME = "level";

    public int MaxReachedLevelIndex;

    public void Flush() { }
}
