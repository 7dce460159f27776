using Corvane.Game.Content;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Effects;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.Seams;
using Corvane.Modules.Save;
using Ludix.Core;
using NuvaroSDK.Host;

namespace Corvane.Tests.LevelSystem;

/// <summary>Puts every static the puzzle touches back to its start state.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        LevelController.UnloadStatic();
        Score.ResetForColdStart();
        ComboManager.UnloadStatic();
        Collectables.IsActive = false;
        Collectables.PickedCollectableIndex = 0;
        Haptic.ResetForColdStart();
        AudioController.ResetForColdStart();
        HostCloudMarks.ResetForColdStart();
        SaveController.ResetForColdStart();
        ParticlesController.UnloadStatic();
        LevelSkinProvider.Reset();
        GameContent.Current = null;
        GameData.Reset();
        RandomSource.Unseed();
    }
}
