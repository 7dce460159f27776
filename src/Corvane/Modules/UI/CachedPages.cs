namespace Corvane.Modules.UI;

/// <summary>The pages a controller builds from their templates on first use, rather than holding them from the start.</summary>
public sealed class CachedPages
{
    public PageData[] pages = Array.Empty<PageData>();

    public UIController? Controller { get; private set; }

    public CachedPages() { }

    public CachedPages(params PageData[] pages) => this.pages = pages ?? throw new ArgumentNullException(nameof(pages));

    internal void Link(UIController controller) => Controller = controller;

    /// <summary>The first entry whose template is of the type, or null.</summary>
    internal PageData? Find(Type pageType)
    {
        for (var i = 0; i < pages.Length; i++)
        {
            var data = pages[i];
            if (data == null) continue;
            if (data.PageType == pageType) return data;
        }
        return null;
    }
}
