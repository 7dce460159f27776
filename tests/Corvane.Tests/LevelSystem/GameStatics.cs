using Ludix;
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
