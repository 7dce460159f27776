namespace Corvane.Modules.Skins;

/// <summary>A skin database over an array of skins of one type.</summary>
public abstract class GenericSkinDatabase<T> : AbstractSkinDatabase where T : AbstractSkinData
{
    public T[] skins = Array.Empty<T>();

    public override Type SkinType => typeof(T);

    public override int SkinsCount => skins.Length;

    public override ISkinData? GetSkinData(int index) => index >= 0 && index < skins.Length ? skins[index] : null;

    /// <summary>The skin at the index as its own type, or null.</summary>
    public T? GetSkin(int index) => index >= 0 && index < skins.Length ? skins[index] : null;
}
