using Corvane.Modules.Skins;

namespace Corvane.Modules.Reward;

/// <summary>Unlocks a skin (and selects it when asked); the offer hides once the skin is owned.</summary>
[RegisterReward(typeof(SkinRewardView))]
public sealed class SkinReward : Reward
{
    public const string TEXT = "NEW SKIN!";

    public string skinID = string.Empty;

    public bool autoSelect = true;

    public override void ApplyReward() => SkinController.Instance?.UnlockSkin(skinID, autoSelect);

    public override List<IRewardPreview>? GetRewardPreviews()
    {
        SkinController.TryGetSkinData(skinID, out var skin);
        return new List<IRewardPreview> { new RewardPreview(skin?.PreviewSprite, TEXT, 0) };
    }

    public override bool CheckDisableState() => SkinController.IsSkinUnlockedStatic(skinID);
}
