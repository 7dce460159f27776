using Ludix.Rendering;

namespace Corvane.Modules.Skins;

/// <summary>One skin of a skin database: its designer's id, the id's 32-bit hash, its unlocked flag and its preview.</summary>
public interface ISkinData
{
    string ID { get; }

    /// <summary>The id's hash (the save store's key hash), computed at set-up.</summary>
    int Hash { get; }

    bool IsUnlocked { get; }

    AbstractSkinDatabase? SkinsProvider { get; }

    Sprite? PreviewSprite { get; }

    void Init(AbstractSkinDatabase provider);

    void Unlock();
}
