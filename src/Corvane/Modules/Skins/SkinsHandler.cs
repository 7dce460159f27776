namespace Corvane.Modules.Skins;

/// <summary>The skin databases a skin controller manages, in order.</summary>
public sealed class SkinsHandler
{
    public AbstractSkinDatabase[] skinProviders = Array.Empty<AbstractSkinDatabase>();

    public int ProvidersCount => skinProviders.Length;

    public AbstractSkinDatabase? GetSkinsProvider(int index) => index >= 0 && index < skinProviders.Length ? skinProviders[index] : null;

    /// <summary>The first database whose skins are of that type (or derive from it), or null.</summary>
    public AbstractSkinDatabase? GetSkinsProvider(Type skinType)
    {
        foreach (var provider in skinProviders)
        {
            if (skinType.IsAssignableFrom(provider.SkinType)) return provider;
        }
        return null;
    }
}
