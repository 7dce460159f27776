namespace Corvane.Game.Content;

/// <summary>The content this run loaded from the content folder (set by the "Game Settings" start-up module).</summary>
public sealed class LoadedContent
{
    public GameContent? Content { get; set; }
}
