/*
 * Checks that the save objects for currency, lives, skins and rewards come back from the save file
 * with the same field values. Each row names a save key and a filled object; the test copies its
 * fields into the live object of that key, saves, restarts the folder and compares both as JSON.
 * It works on SaveController directly, without starting the currency or lives code, which could
 * change the values.
 */
using Corvane.Game.Lives;
using Corvane.Modules.Currency;
using Corvane.Modules.Reward;
using Corvane.Modules.Save;
using Corvane.Modules.Skins;
using Corvane.Tests.Save;
using Ludix.Serialization;

namespace Corvane.Tests.Progress;

[Collection(EngineCollection.Name)]
public sealed class ProgressSaveTests
{
    /// <summary>
    /// Values differ from what an empty object would hold, so a field lost on the way shows up in
    /// the comparison. A new save class needs a row here and an arm in Fetch.
    /// </summary>
    public static TheoryData<string, ISaveObject> Objects => new()
    {
        { "currency:0", new Currency.Save { amount = 2147483647, savedAt = 1743294600123 } },
        { LivesSystem.SAVE_NAME, new LivesSave { LivesCount = 3, MaxLivesCount = 7, LifeLocked = true, NewLifeDateBinary = new DateTime(2025, 3, 30, 1, 5, 0, DateTimeKind.Utc).ToBinary(), InfiniteLives = true, InfiniteLivesDateBinary = new DateTime(2025, 3, 30, 2, 0, 0, DateTimeKind.Utc).ToBinary(), SavedAtUnixMs = 1743294600999 } },
        { "pastel", new SkinSave { IsUnlocked = true } },
        { SkinController.SAVE_NAME, new SkinControllerSave { selectedSkins = new[] { -5, 1099313834 } } },
        { CurrencyRewardsHolder.SAVE_PREFIX + "skin_pastel", new SimpleBoolSave { Value = true } },
        { TimerRewardsHolder.SAVE_PREFIX + "menu_free_gift", new SimpleLongSave { Value = DateTime.SpecifyKind(new DateTime(2025, 10, 26, 0, 30, 0), DateTimeKind.Utc).ToBinary() } },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void EveryProgressSaveObject_RoundTripsThroughTheSaveFile(string name, ISaveObject written)
    {
        using var folder = new SaveFolder();
        SaveController.Load(0f);
        var live = Fetch(name, written);
        Copy(written, live);
        // The copy wrote the fields directly, so the need for a save is marked by hand before an
        // unforced Save.
        SaveController.MarkAsSaveIsRequired();
        Assert.True(SaveController.Save());

        folder.Restart();

        Assert.Equal(FieldJson.ToJson(written), FieldJson.ToJson(Fetch(name, written)));
    }

    /// <summary>
    /// The generic argument has to be known at compile time, so the type of the sample object picks
    /// the call; its values are not used. An unlisted type throws.
    /// </summary>
    private static ISaveObject Fetch(string name, ISaveObject like) => like switch
    {
        Currency.Save => SaveController.GetSaveObject<Currency.Save>(name)!,
        LivesSave => SaveController.GetSaveObject<LivesSave>(name)!,
        SkinSave => SaveController.GetSaveObject<SkinSave>(name)!,
        SkinControllerSave => SaveController.GetSaveObject<SkinControllerSave>(name)!,
        SimpleBoolSave => SaveController.GetSaveObject<SimpleBoolSave>(name)!,
        SimpleLongSave => SaveController.GetSaveObject<SimpleLongSave>(name)!,
        _ => throw new ArgumentException(like.GetType().Name),
    };

    private static void Copy(ISaveObject from, ISaveObject to)
    {
        // Takes non-public fields too. Arrays are copied by reference, so written and live share
        // them until the restart.
        foreach (var field in from.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            field.SetValue(to, field.GetValue(from));
        }
    }
}
