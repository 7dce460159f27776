using Corvane.Game.UI;
using Corvane.Modules.UI;

namespace Corvane.Game.Settings;

/// <summary>
/// Finds or makes a page in whatever scene is running, so the settings and its quit popup open with one call from
/// any screen: a page the scene's controller does not know is linked to it as a cached page and built on first use;
/// a scene without a page controller gets a small one of its own.
/// </summary>
public static class ScenePages
{
    public const string HOST_NAME = "[Settings UI]";
    public const int HOST_SORTING_ORDER = 40;

    public static T GetOrCreate<T>(string name, int sortingOrder) where T : UIPage, new()
    {
        var controller = UIController.Instance ?? CreateHost();
        if (UIController.HasPage<T>() && UIController.GetPage<T>() is { } known) return known;
        if (controller.cachedPages.Find(typeof(T)) == null)
        {
            controller.cachedPages.pages = [.. controller.cachedPages.pages, PageData.For(UIPage.TemplateOf<T>(name, sortingOrder), autoDestroy: false)];
        }
        return UIController.GetPage<T>() ?? throw new InvalidOperationException($"The page {typeof(T).Name} could not be built.");
    }

    private static UIController CreateHost()
    {
        var canvas = UIKit.Canvas(HOST_NAME, HOST_SORTING_ORDER);
        var controller = canvas.GameObject.AddComponent<UIController>();
        // Only registers the controller: the scene's own screens keep their safe area and scale.
        controller.Init();
        return controller;
    }
}
