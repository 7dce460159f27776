namespace Corvane.Modules.Skins;

/// <summary>A database of one kind of skin; the skin at index 0 is its default.</summary>
public abstract class AbstractSkinDatabase
{
    /// <summary>The type of the skins it holds.</summary>
    public abstract Type SkinType { get; }

    public abstract int SkinsCount { get; }

    public abstract ISkinData? GetSkinData(int index);

    /// <summary>The first skin with that id, or null.</summary>
    public ISkinData? GetSkinData(string id)
    {
        for (var i = 0; i < SkinsCount; i++)
        {
            var skin = GetSkinData(i);
            if (skin != null && skin.ID == id) return skin;
        }
        return null;
    }

    /// <summary>Sets up every skin with this database as its provider.</summary>
    public void Init()
    {
        for (var i = 0; i < SkinsCount; i++) GetSkinData(i)?.Init(this);
    }
}
