namespace Corvane.Game.LevelSystem.Data;

/// <summary>The board skins; the skin at index 0 is the default one.</summary>
public sealed class LevelSkinDatabase
{
    public LevelSkinData[] skins = Array.Empty<LevelSkinData>();

    public int SkinsCount => skins.Length;

    public LevelSkinData? GetSkinData(int index) => index >= 0 && index < skins.Length ? skins[index] : null;

    public LevelSkinData? GetSkinData(string id)
    {
        foreach (var skin in skins)
        {
            if (skin.id == id) return skin;
        }
        return null;
    }
}
