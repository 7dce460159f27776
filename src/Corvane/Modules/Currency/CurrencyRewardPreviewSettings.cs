using Ludix.Rendering;

namespace Corvane.Modules.Currency;

/// <summary>
/// How rewards of one currency are previewed: a picture per amount range, so a bigger prize can show a bigger pile.
/// </summary>
public sealed class CurrencyRewardPreviewSettings
{
    public Sprite? previewSprite;

    /// <summary>Pictures by amount, kept sorted by <see cref="SpriteOverride.maxAmount"/> (see <see cref="Init"/>).</summary>
    public SpriteOverride[] overrides = Array.Empty<SpriteOverride>();

    /// <summary>Sorts the overrides by their upper bound; the currency controller calls it at start-up.</summary>
    public void Init() => Array.Sort(overrides, static (a, b) => a.maxAmount.CompareTo(b.maxAmount));

    /// <summary>
    /// The picture for an amount: the first override whose bound is above the amount, else the last override; without
    /// overrides the preview sprite, or <paramref name="fallback"/> (the currency icon) when there is none.
    /// </summary>
    public Sprite? GetSprite(int amount, Sprite? fallback)
    {
        if (overrides.Length == 0) return previewSprite ?? fallback;
        foreach (var entry in overrides)
        {
            if (entry.maxAmount > amount) return entry.sprite;
        }
        return overrides[^1].sprite;
    }

    /// <summary>The picture for amounts below <see cref="maxAmount"/>.</summary>
    public sealed class SpriteOverride
    {
        public int maxAmount;

        public Sprite? sprite;
    }
}
