using Corvane.Modules;

namespace Corvane.Game.Dev;

/// <summary>The start-up module "Dev Panel": links the developer panel's settings.</summary>
public sealed class DevPanelInitModule : InitModule
{
    public const string MODULE_NAME = "Dev Panel";

    public DevPanelSettings? settings;

    public override string ModuleName => MODULE_NAME;

    public override void CreateComponent() => DevPanelEnabler.LinkSettings(settings);
}
