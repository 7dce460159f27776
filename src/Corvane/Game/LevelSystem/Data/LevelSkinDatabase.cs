using Corvane.Modules.Skins;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>The board skins; the skin at index 0 is the default one.</summary>
public sealed class LevelSkinDatabase : GenericSkinDatabase<LevelSkinData>
{
}
