using Corvane.Game.Content;
using Corvane.Modules.Skins;
using Ludix.Core;

namespace Corvane.Game.Controllers;

/// <summary>Puts the scene's skin controller in place over the loaded board skins, before anything asks for a skin.</summary>
public static class SkinScene
{
    public const string OBJECT_NAME = "[Skin Controller]";

    public static SkinController Create(GameContent content)
    {
        var controller = new GameObject(OBJECT_NAME).AddComponent<SkinController>();
        controller.handler = HandlerOf(content);
        controller.Init();
        return controller;
    }

    /// <summary>The game's skin databases: the board skins.</summary>
    public static SkinsHandler HandlerOf(GameContent content) => new() { skinProviders = new AbstractSkinDatabase[] { content.Skins } };
}
