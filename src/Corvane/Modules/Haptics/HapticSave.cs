using Corvane.Modules.Save;

namespace Corvane.Modules.Haptics;

/// <summary>The "haptic" save object: whether the player wants vibrations. It survives the removal of account data.</summary>
public sealed class HapticSave : ISaveObject
{
    public const string SAVE_NAME = "haptic";

    public bool IsActive = true;

    public void Flush() { }
}
