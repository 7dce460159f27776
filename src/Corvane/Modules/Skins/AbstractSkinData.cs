using Corvane.Modules.Save;
using Ludix.Rendering;

namespace Corvane.Modules.Skins;

/// <summary>The common part of every skin: the id, the preview and the saved unlocked flag.</summary>
public abstract class AbstractSkinData : ISkinData
{
    public string id = string.Empty;

    public Sprite? previewSprite;

    private SkinSave? save;

    public string ID => id;

    public int Hash { get; private set; }

    public AbstractSkinDatabase? SkinsProvider { get; private set; }

    public Sprite? PreviewSprite => previewSprite;

    /// <summary>The saved flag; false before set-up.</summary>
    public bool IsUnlocked => save?.IsUnlocked ?? false;

    /// <summary>Fetches the skin's save object, computes its hash and remembers its database.</summary>
    public void Init(AbstractSkinDatabase provider)
    {
        SkinsProvider = provider;
        Hash = SaveKeyHash.Compute(id);
        save = SaveController.GetSaveObject<SkinSave>(id);
    }

    /// <summary>Sets the flag (the caller marks the save).</summary>
    public void Unlock() => SetUnlocked(true);

    internal void SetUnlocked(bool unlocked)
    {
        if (save != null) save.IsUnlocked = unlocked;
    }
}
