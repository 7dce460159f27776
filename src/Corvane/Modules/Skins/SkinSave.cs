using Corvane.Modules.Save;

namespace Corvane.Modules.Skins;

/// <summary>One skin's unlocked flag, saved under the skin's id.</summary>
public sealed class SkinSave : ISaveObject
{
    public bool IsUnlocked;

    public void Flush()
    {
    }
}
