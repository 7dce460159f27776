using Corvane.Modules.Save;
using Corvane.Modules.Session;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Modules.Skins;

/// <summary>
/// The skins of a scene (one controller in the menu, one in the game): loads the unlocked flags and the selections,
/// makes sure every database has a selection (unlocking its default skin when needed), unlocks and selects skins and
/// raises <see cref="SkinUnlocked"/> and <see cref="SkinSelected"/>. The static operations serve the online layer and
/// are safe without a controller: they forward to the session's <see cref="SkinRegistry"/>, which works on the loaded
/// databases (<see cref="UseDatabases"/>) while no scene has a controller.
/// </summary>
public sealed class SkinController : Component
{
    public const string SAVE_NAME = "Skin Controller Save";

    private static SkinRegistry Registry => GameSession.Current.Get<SkinRegistry>();

    /// <summary>The registry if this session has made one: a listener leaving begins no session and makes no registry.</summary>
    private static SkinRegistry? MadeRegistry => GameSession.FindCurrent<SkinRegistry>();

    private readonly Dictionary<AbstractSkinDatabase, ISkinData> selectedSkins = new();
    private SkinControllerSave? save;

    public SkinsHandler? handler;

    /// <summary>The most recently set-up controller.</summary>
    public static SkinController? Instance => Registry.Controller;

    public static event Action<ISkinData>? SkinUnlocked
    {
        add => Registry.SkinUnlocked += value;
        remove
        {
            var registry = MadeRegistry;
            if (registry != null) registry.SkinUnlocked -= value;
        }
    }

    public static event Action<ISkinData>? SkinSelected
    {
        add => Registry.SkinSelected += value;
        remove
        {
            var registry = MadeRegistry;
            if (registry != null) registry.SkinSelected -= value;
        }
    }

    /// <summary>Sets the controller up over its handler's databases (also done by <see cref="Awake"/> when a handler is set).</summary>
    public void Init()
    {
        Registry.Controller = this;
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
        // A controller destroyed after its session ended has nothing to take back, and begins no new session.
        if (MadeRegistry is { } registry && registry.Controller == this) registry.Controller = null;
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
        Registry.RaiseSelected(skin);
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
        Registry.RaiseUnlocked(skin);
        if (select) SelectSkin(skin);
    }

    /// <summary>The databases of the loaded content, for the static operations while no scene has a controller.</summary>
    public static void UseDatabases(SkinsHandler? handler) => Registry.LoadedDatabases = handler;

    public static bool TryGetSkinData(string skinId, out ISkinData? skin) => Registry.TryGetSkinData(skinId, out skin);

    public static bool IsSkinUnlockedStatic(string skinId) => Registry.IsSkinUnlocked(skinId);

    /// <inheritdoc cref="SkinRegistry.SetSkinUnlocked"/>
    public static void SetSkinUnlockedStatic(string skinId, bool unlocked) => Registry.SetSkinUnlocked(skinId, unlocked);

    /// <inheritdoc cref="SkinRegistry.ReportUnlocked"/>
    public static void ReportUnlocked(string skinId) => Registry.ReportUnlocked(skinId);

    /// <inheritdoc cref="SkinRegistry.CaptureAllSkinStates"/>
    public static Dictionary<string, bool> CaptureAllSkinStates() => Registry.CaptureAllSkinStates();

    /// <inheritdoc cref="SkinRegistry.RestoreAllSkinStates"/>
    public static void RestoreAllSkinStates(IReadOnlyDictionary<string, bool> states) => Registry.RestoreAllSkinStates(states);

    /// <inheritdoc cref="SkinRegistry.ApplySelectedSkins"/>
    public static void ApplySelectedSkins(IReadOnlyCollection<int> hashes) => Registry.ApplySelectedSkins(hashes);

    /// <summary>Forgets the controller, the loaded databases and every subscriber of both events.</summary>
    public static void ResetForColdStart()
    {
        GameSession.ForgetCurrent<SkinRegistry>();
    }

    /// <summary>Makes <paramref name="skin"/> the selection of <paramref name="provider"/> without writing or telling anyone.</summary>
    internal void PutSelection(AbstractSkinDatabase provider, ISkinData skin) => selectedSkins[provider] = skin;

    internal static ISkinData? FindSkin(SkinsHandler? handler, string skinId)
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
    internal bool WriteSelection()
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
