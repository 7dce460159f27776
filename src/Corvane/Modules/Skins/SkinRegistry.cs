using Corvane.Modules.Save;

namespace Corvane.Modules.Skins;

/// <summary>
/// The session's skins outside any one scene, behind <see cref="SkinController"/>'s static members: the scene's
/// controller, the databases of the loaded content, the unlock and selection events, and the operations the online
/// layer uses, which work on the loaded databases while no scene has a controller (between scenes, and while the
/// loading scene merges the cloud save), so skins owned by the account are read and written before any menu.
/// </summary>
public sealed class SkinRegistry
{
    /// <summary>The most recently set-up scene controller.</summary>
    public SkinController? Controller { get; set; }

    /// <summary>The databases of the loaded content, for the operations while no scene has a controller.</summary>
    public SkinsHandler? LoadedDatabases { get; set; }

    public event Action<ISkinData>? SkinUnlocked;

    public event Action<ISkinData>? SkinSelected;

    internal void RaiseUnlocked(ISkinData skin) => SkinUnlocked?.Invoke(skin);

    internal void RaiseSelected(ISkinData skin) => SkinSelected?.Invoke(skin);

    public bool TryGetSkinData(string skinId, out ISkinData? skin)
    {
        skin = string.IsNullOrEmpty(skinId) ? null : SkinController.FindSkin(Handler(), skinId);
        return skin != null;
    }

    public bool IsSkinUnlocked(string skinId) => TryGetSkinData(skinId, out var skin) && skin!.IsUnlocked;

    /// <summary>Writes a known skin's flag; raises <see cref="SkinUnlocked"/> when it goes from locked to unlocked.</summary>
    public void SetSkinUnlocked(string skinId, bool unlocked)
    {
        if (!TryGetSkinData(skinId, out var skin) || skin is not AbstractSkinData data) return;
        var was = data.IsUnlocked;
        data.SetUnlocked(unlocked);
        if (unlocked && !was) RaiseUnlocked(data);
    }

    /// <summary>Raises <see cref="SkinUnlocked"/> for a known skin that is unlocked: one a restore from the cloud unlocked.</summary>
    public void ReportUnlocked(string skinId)
    {
        if (TryGetSkinData(skinId, out var skin) && skin!.IsUnlocked) RaiseUnlocked(skin);
    }

    /// <summary>Every skin id (not empty) to its unlocked flag, over all databases.</summary>
    public Dictionary<string, bool> CaptureAllSkinStates()
    {
        var states = new Dictionary<string, bool>(StringComparer.Ordinal);
        var providers = Handler()?.skinProviders;
        if (providers == null) return states;
        foreach (var provider in providers)
        {
            for (var i = 0; i < provider.SkinsCount; i++)
            {
                var skin = provider.GetSkinData(i);
                if (skin != null && !string.IsNullOrEmpty(skin.ID)) states[skin.ID] = skin.IsUnlocked;
            }
        }
        return states;
    }

    /// <summary>Writes the flags of the known skins; unknown ids are skipped; no notifications.</summary>
    public void RestoreAllSkinStates(IReadOnlyDictionary<string, bool> states)
    {
        ArgumentNullException.ThrowIfNull(states);
        var handler = Handler();
        foreach (var (id, unlocked) in states)
        {
            if (SkinController.FindSkin(handler, id) is AbstractSkinData data) data.SetUnlocked(unlocked);
        }
    }

    /// <summary>
    /// Each database selects its first skin whose hash is listed, else its default; the saved list is rewritten (the
    /// next controller's set-up takes it when no scene has one). No notifications and no unlocking.
    /// </summary>
    public void ApplySelectedSkins(IReadOnlyCollection<int> hashes)
    {
        ArgumentNullException.ThrowIfNull(hashes);
        var controller = Controller;
        var handler = Handler();
        if (handler == null) return;
        var chosenHashes = new List<int>(handler.ProvidersCount);
        foreach (var provider in handler.skinProviders)
        {
            ISkinData? chosen = null;
            for (var i = 0; i < provider.SkinsCount && chosen == null; i++)
            {
                var skin = provider.GetSkinData(i);
                if (skin != null && hashes.Contains(skin.Hash)) chosen = skin;
            }
            chosen ??= provider.GetSkinData(0);
            if (chosen == null) continue;
            controller?.PutSelection(provider, chosen);
            chosenHashes.Add(chosen.Hash);
        }
        if (controller != null)
        {
            controller.WriteSelection();
            return;
        }
        var save = SaveController.GetSaveObject<SkinControllerSave>(SkinController.SAVE_NAME);
        if (save != null) save.selectedSkins = chosenHashes.ToArray();
    }

    /// <summary>
    /// The scene controller's databases, else the loaded ones set up afresh on the loaded save (so their skins never
    /// hold save objects of a save that was unloaded since); null when there are none or no save is loaded.
    /// </summary>
    private SkinsHandler? Handler()
    {
        if (Controller?.handler != null) return Controller.handler;
        if (LoadedDatabases == null || !SaveController.IsSaveLoaded) return null;
        foreach (var provider in LoadedDatabases.skinProviders) provider.Init();
        return LoadedDatabases;
    }
}
