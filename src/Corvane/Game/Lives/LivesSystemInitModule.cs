using Corvane.Modules;

namespace Corvane.Game.Lives;

/// <summary>The "Lives System" start-up module: starts the lives with the configured lives data.</summary>
[RegisterModule(MODULE_NAME)]
public sealed class LivesSystemInitModule : InitModule
{
    public const string MODULE_NAME = "Lives System";

    public LivesData? livesData;

    public override string ModuleName => MODULE_NAME;

    public override void CreateComponent() => LivesSystem.Init(livesData);
}
