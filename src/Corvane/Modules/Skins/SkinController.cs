using Corvane.Modules.Save;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Modules.Skins;

/// <summary>
/// The skins of a scene (one controller in the menu, one in the game): loads the unlocked flags and the selections,
/// makes sure every database has a selection (unlocking its default skin when needed), unlocks and selects skins and
/// raises <see cref="SkinUnlocked"/> and <see cref="SkinSelected"/>. The static operations serve the online layer and
/// are safe without a controller: between scenes, and while the loading scene merges the cloud save, they work on the
/// loaded databases (<see cref="UseDatabases"/>), so skins owned by the account are read and written before any menu.
/// </summary>
public sealed class SkinController : Component
{
    public const string SAVE_NAME = "Skin Controller Save";

    private static SkinController? instance;
    private static SkinsHandler? loadedDatabases;

    private readonly Dictionary<AbstractSkinDatabase, ISkinData> selectedSkins = new();
    private SkinControllerSave? save;

    public SkinsHandler? handler;

    /// <summary>The most recently set-up controller.</summary>
    public static SkinController? Instance => instance;

    public static event Action<ISkinData>? SkinUnlocked;

    public static event Action<ISkinData>? SkinSelected;

    /// <summary>Sets the controller up over its handler's databases (also done by <see cref="Awake"/> when a handler is set).</summary>
    public void Init()
    {
        instance = this;
        save = SaveController.GetSaveObject<SkinControllerSave>(SAVE_NAME);
        selectedSkins.Clear();
        if (handler == null) return;
        var changed = false;
        foreach (var provider in handler.skinProviders)
        {
            provider.Init();
            ISkinData? selected = null;
            for (var i = 0; i < provider.SkinsCount && selected == null; i++)
            {
                var skin = provider.GetSkinData(i);
                if (skin != null && save != null && save.Contains(skin.Hash)) selected = skin;
            }
            if (selected == null)
            {
                selected = provider.GetSkinData(0);
                if (selected == null) continue;
                if (!selected.IsUnlocked) changed = true;
                selected.Unlock();
            }
            selectedSkins[provider] = selected;
        }
        changed |= WriteSelection();
        // A first start unlocks and selects the defaults: kept with the next save.
        if (changed) SaveController.MarkAsSaveIsRequired();
    }

    protected override void Awake()
    {
        if (handler != null) Init();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public ISkinData? GetSelectedSkin(AbstractSkinDatabase? provider) =>
        provider != null && selectedSkins.TryGetValue(provider, out var skin) ? skin : null;

    public T? GetSelectedSkin<T>() where T : class, ISkinData => GetSelectedSkin(GetProvider<T>()) as T;

    public AbstractSkinDatabase? GetProvider<T>() where T : ISkinData => handler?.GetSkinsProvider(typeof(T));

    /// <summary>The unlocked skins of the first database of that type, in database order.</summary>
    public List<T> GetUnlockedSkins<T>() where T : class, ISkinData
    {
        var result = new List<T>();
        var provider = GetProvider<T>();
        if (provider == null) return result;
        for (var i = 0; i < provider.SkinsCount; i++)
        {
            if (provider.GetSkinData(i) is T skin && skin.IsUnlocked) result.Add(skin);
        }
        return result;
    }

    public T? GetRandomSkin<T>() where T : class, ISkinData
    {
        var provider = GetProvider<T>();
        if (provider == null || provider.SkinsCount == 0) return null;
        return provider.GetSkinData(RandomSource.Range(0, provider.SkinsCount)) as T;
    }

    /// <summary>Unlocks and selects the default skin of the first database of that type.</summary>
    public void UnlockAndSelect<T>() where T : class, ISkinData
    {
        var skin = GetProvider<T>()?.GetSkinData(0);
        if (skin != null) UnlockSkin(skin, select: true);
    }

    /// <summary>The first skin over all databases whose hash is the id's; logged and null when there is none.</summary>
    public ISkinData? GetSkinData(string skinId)
    {
        var skin = FindSkin(handler, skinId);
        if (skin == null) Log.Error("[Skin Controller] There are no skin with id:'" + skinId + "' in any connected skin databases");
        return skin;
    }

    public bool IsSkinUnlocked(string skinId) => FindSkin(handler, skinId)?.IsUnlocked ?? false;

    public bool IsSkinSelected(string skinId)
    {
        var skin = FindSkin(handler, skinId);
        return skin != null && IsSkinSelected(skin);
    }

    public bool IsSkinSelected(ISkinData skin) => selectedSkins.ContainsValue(skin);

    public void SelectSkin(string skinId)
    {
        var skin = GetSkinData(skinId);
        if (skin != null) SelectSkin(skin);
    }

    /// <summary>Makes the skin its database's selection (without checking its flag) and raises <see cref="SkinSelected"/>.</summary>
    public void SelectSkin(ISkinData skin)
    {
        if (skin.SkinsProvider == null) return;
        selectedSkins[skin.SkinsProvider] = skin;
        WriteSelection();
        SaveController.MarkAsSaveIsRequired();
        SkinSelected?.Invoke(skin);
    }

    public void UnlockSkin(string skinId, bool select)
    {
        var skin = GetSkinData(skinId);
        if (skin != null) UnlockSkin(skin, select);
    }

    /// <summary>Sets the flag, raises <see cref="SkinUnlocked"/> (also when it was unlocked) and selects it if asked.</summary>
    public void UnlockSkin(ISkinData skin, bool select)
    {
        skin.Unlock();
        SaveController.MarkAsSaveIsRequired();
        SkinUnlocked?.Invoke(skin);
        if (select) SelectSkin(skin);
    }

    /// <summary>The databases of the loaded content, for the static operations while no scene has a controller.</summary>
    public static void UseDatabases(SkinsHandler? handler) => loadedDatabases = handler;

    public static bool TryGetSkinData(string skinId, out ISkinData? skin)
    {
        skin = string.IsNullOrEmpty(skinId) ? null : FindSkin(StaticHandler(), skinId);
        return skin != null;
    }

    public static bool IsSkinUnlockedStatic(string skinId) => TryGetSkinData(skinId, out var skin) && skin!.IsUnlocked;

    /// <summary>Writes a known skin's flag; raises <see cref="SkinUnlocked"/> when it goes from locked to unlocked.</summary>
    public static void SetSkinUnlockedStatic(string skinId, bool unlocked)
    {
        if (!TryGetSkinData(skinId, out var skin) || skin is not AbstractSkinData data) return;
        var was = data.IsUnlocked;
        data.SetUnlocked(unlocked);
        if (unlocked && !was) SkinUnlocked?.Invoke(data);
    }

    /// <summary>Raises <see cref="SkinUnlocked"/> for a known skin that is unlocked: one a restore from the cloud unlocked.</summary>
    public static void ReportUnlocked(string skinId)
    {
        if (TryGetSkinData(skinId, out var skin) && skin!.IsUnlocked) SkinUnlocked?.Invoke(skin);
    }

    /// <summary>Every skin id (not empty) to its unlocked flag, over all databases.</summary>
    public static Dictionary<string, bool> CaptureAllSkinStates()
    {
        var states = new Dictionary<string, bool>(StringComparer.Ordinal);
        var providers = StaticHandler()?.skinProviders;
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
    public static void RestoreAllSkinStates(IReadOnlyDictionary<string, bool> states)
    {
        ArgumentNullException.ThrowIfNull(states);
        var handler = StaticHandler();
        foreach (var (id, unlocked) in states)
        {
            if (FindSkin(handler, id) is AbstractSkinData data) data.SetUnlocked(unlocked);
        }
    }

    /// <summary>
    /// Each database selects its first skin whose hash is listed, else its default; the saved list is rewritten (the
    /// next controller's set-up takes it when no scene has one). No notifications and no unlocking.
    /// </summary>
    public static void ApplySelectedSkins(IReadOnlyCollection<int> hashes)
    {
        ArgumentNullException.ThrowIfNull(hashes);
        var controller = instance;
        var handler = StaticHandler();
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
            if (controller != null) controller.selectedSkins[provider] = chosen;
            chosenHashes.Add(chosen.Hash);
        }
        if (controller != null)
        {
            controller.WriteSelection();
            return;
        }
        var save = SaveController.GetSaveObject<SkinControllerSave>(SAVE_NAME);
        if (save != null) save.selectedSkins = chosenHashes.ToArray();
    }

    /// <summary>Forgets the controller, the loaded databases and every subscriber of both events.</summary>
    public static void ResetForColdStart()
    {
        instance = null;
        loadedDatabases = null;
        SkinUnlocked = null;
        SkinSelected = null;
    }

    /// <summary>
    /// The scene controller's databases, else the loaded ones set up afresh on the loaded save (so their skins never
    /// hold save objects of a save that was unloaded since); null when there are none or no save is loaded.
    /// </summary>
    private static SkinsHandler? StaticHandler()
    {
        if (instance?.handler != null) return instance.handler;
        if (loadedDatabases == null || !SaveController.IsSaveLoaded) return null;
        foreach (var provider in loadedDatabases.skinProviders) provider.Init();
        return loadedDatabases;
    }

    private static ISkinData? FindSkin(SkinsHandler? handler, string skinId)
    {
        if (handler == null || skinId == null) return null;
        var hash = SaveKeyHash.Compute(skinId);
        foreach (var provider in handler.skinProviders)
        {
            for (var i = 0; i < provider.SkinsCount; i++)
            {
                var skin = provider.GetSkinData(i);
                if (skin != null && skin.Hash == hash) return skin;
            }
        }
        return null;
    }

    /// <summary>Rewrites the saved list from the selections in database order; answers whether it changed.</summary>
    private bool WriteSelection()
    {
        if (save == null || handler == null) return false;
        var hashes = new List<int>(handler.ProvidersCount);
        foreach (var provider in handler.skinProviders)
        {
            if (selectedSkins.TryGetValue(provider, out var skin)) hashes.Add(skin.Hash);
        }
        var changed = !hashes.SequenceEqual(save.selectedSkins);
        save.selectedSkins = hashes.ToArray();
        return changed;
    }
}
