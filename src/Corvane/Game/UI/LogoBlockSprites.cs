using Ludix.Rendering;

namespace Corvane.Game.UI;

/// <summary>The title row's bevelled blocks that this run has drawn (on first use) for <see cref="LoadingScreen"/>.</summary>
public sealed class LogoBlockSprites
{
    private Sprite[]? blocks;

    public Sprite[] Blocks => blocks ??= LoadingScreen.CreateLogoBlocks();
}
