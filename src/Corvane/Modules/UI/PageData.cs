using Ludix.Core;

namespace Corvane.Modules.UI;

/// <summary>A page known only by its template: built the first time it is asked for.</summary>
public sealed class PageData
{
    private readonly Type pageType;

    /// <summary>The template that builds the page; null when the link was lost (the request is then refused with a warning).</summary>
    public Template? pageTemplate;

    /// <summary>Destroy the instance when it closes, so the next request builds a fresh one.</summary>
    public bool autoDestroy = true;

    /// <summary>An entry for a page of the given type, built by the template.</summary>
    public PageData(Type pageType, Template? pageTemplate, bool autoDestroy = true)
    {
        ArgumentNullException.ThrowIfNull(pageType);
        if (!typeof(UIPage).IsAssignableFrom(pageType)) throw new ArgumentException($"{pageType.Name} is not a page.", nameof(pageType));
        if (pageTemplate != null && pageTemplate.Kind != pageType)
        {
            throw new ArgumentException($"The template '{pageTemplate.Name}' builds {pageTemplate.Kind.Name}, not {pageType.Name}.", nameof(pageTemplate));
        }
        this.pageType = pageType;
        this.pageTemplate = pageTemplate;
        this.autoDestroy = autoDestroy;
    }

    /// <summary>The type of the page the template builds.</summary>
    public Type PageType => pageTemplate?.Kind ?? pageType;

    /// <summary>An entry for the page the template builds.</summary>
    public static PageData For<T>(Template<T> pageTemplate, bool autoDestroy = true) where T : UIPage =>
        new(typeof(T), pageTemplate ?? throw new ArgumentNullException(nameof(pageTemplate)), autoDestroy);
}
