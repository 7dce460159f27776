/*
 * Exercises HostSnapshotProvider against a real save file: building the cloud document from the
 * local save, migrating older documents and applying a downloaded one. The tests open a
 * SnapshotRig, which writes a known save (level 5, score 900, 120 coins), and take a provider from
 * it; that provider keeps the session generation and account it was created with. Several apply
 * tests compare the state in memory and again after a restart from the file, which catches a
 * change that was never written. Save, currency, skins and lives are static state, so a rig must
 * be disposed before the next one is opened.
 */
using Corvane.Game;
using Corvane.Game.Controllers;
using Corvane.Game.IAPStore;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Currency;
using Corvane.Modules.Reward;
using Corvane.Modules.Save;
using Corvane.Modules.Skins;
using Corvane.Game.Lives;
using Corvane.Tests.Content;
using Corvane.Tests.Save;
using Ludix.Storage;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

/// <summary>Building the cloud snapshot from the local save and applying a downloaded one to it.</summary>
[Collection(EngineCollection.Name)]
public sealed class HostSnapshotProviderTests
{
    private const string MENU_GIFT = SnapshotRig.MENU_GIFT;

    /// <summary>
    /// A skin selection is stored as the hash of the skin's id, while ownership is keyed by the id
    /// itself, so the document below needs both forms.
    /// </summary>
    private static readonly int pastel = SaveKeyHash.Compute("pastel");

    /// <summary>
    /// The defaults are chosen against the rig's save: level 2 is below the local 5, score 2000 is
    /// above the local 900, and the wallet time lies five seconds after NowMs so that the 777 coins
    /// win. The transactions hold an empty key and one the rig already has, which the merge must
    /// drop.
    /// </summary>
    private static string Cloud(int maxLevel = 2, int highScore = 2000, int coins = 777, string transactions = "\"tx-cloud\",\"\",\"tx-local\"") =>
        "{\"schemaVersion\":1,\"progress\":{\"maxLevel\":" + maxLevel + ",\"highScore\":" + highScore + ",\"selectedSkins\":[" + pastel + "]}," +
        "\"wallet\":{\"coins\":" + coins + ",\"savedAt\":" + (SnapshotRig.NowMs + 5000) + "}," +
        "\"lives\":{\"count\":2,\"newLifeAt\":" + (SnapshotRig.NowMs + 600000) + ",\"infiniteUntil\":0,\"savedAt\":" + (SnapshotRig.NowMs - 1000) + "}," +
        "\"ownership\":{\"noAds\":true,\"skins\":{\"pastel\":true}}," +
        "\"processedTransactions\":[" + transactions + "],\"processedRedeems\":[\"gift-1\"],\"savedAt\":999," +
        "\"freeGifts\":{\"" + SnapshotRig.MENU_GIFT + "\":" + (SnapshotRig.NowMs - 1000) + "}}";

    [Fact]
    public void A_build_mirrors_the_local_save()
    {
        using var rig = new SnapshotRig();

        var model = SnapshotModel.Parse(rig.Provider().BuildSnapshot());

        Assert.Equal((5, 900, 120, 111L), (model.MaxLevel, model.HighScore, model.Coins, model.SavedAt));
        Assert.Equal([SaveKeyHash.Compute("classic")], model.SelectedSkins);
        Assert.Equal(SkinController.CaptureAllSkinStates(), model.SkinOwnership);
        Assert.Equal(["tx-local"], model.ProcessedTransactions);
        Assert.Equal((LivesSystem.CaptureState().Count, CurrencyController.GetWalletTimestamp()), (model.LivesCount, model.WalletSavedAt));
    }

    [Fact]
    public void A_capture_holds_the_save_as_it_was_read_while_its_document_is_written_later()
    {
        using var rig = new SnapshotRig();

        // CaptureSnapshot reads the save at this call and returns a delegate that produces the
        // text later, so the changes made between the two calls must not show up in the document.
        var write = rig.Provider().CaptureSnapshot();
        (rig.Level.MaxReachedLevelIndex, rig.Score.HighScore) = (9, 5000);
        rig.Account.AddRedeem("gift-after");
        // This adds to the existing list in place, so a capture that kept a reference to the list
        // instead of its contents would leak tx-after.
        rig.Account.ProcessedTransactions!.Add("tx-after");
        SkinController.SetSkinUnlockedStatic("contrast", true);
        CurrencyController.Set(CurrencyType.Coins, 1);
        var model = SnapshotModel.Parse(write());

        Assert.Equal((5, 900, 120), (model.MaxLevel, model.HighScore, model.Coins));
        Assert.Equal(["tx-local"], model.ProcessedTransactions);
        Assert.DoesNotContain("gift-after", model.ProcessedRedeems);
        Assert.False(model.SkinOwnership.GetValueOrDefault("contrast"));
    }

    [Theory]
    [InlineData("corrupt")]
    [InlineData("lives-only")]
    public void A_damaged_or_empty_local_state_builds_the_empty_snapshot(string state)
    {
        // The lives-only case zeroes level, score, transactions and coins and has no skins, which
        // leaves nothing worth uploading although lives exist. In the corrupt case the flag alone
        // must be enough, since the save still holds level 5 and 120 coins.
        using var rig = new SnapshotRig(withSkins: state != "lives-only");
        if (state == "corrupt") SaveController.LastLoadCorrupt = true;
        else
        {
            (rig.Level.MaxReachedLevelIndex, rig.Score.HighScore, rig.Account.ProcessedTransactions) = (0, 0, []);
            CurrencyController.Set(CurrencyType.Coins, 0);
        }

        Assert.Equal("{}", rig.Provider().BuildSnapshot());
    }

    [Theory]
    [InlineData("signed-out", "snapshot build rejected: no signed-in account")]
    [InlineData("not-loaded", "snapshot build rejected: save is not loaded")]
    public void A_build_without_an_account_or_a_loaded_save_is_refused(string state, string message)
    {
        using var rig = new SnapshotRig();
        // The provider is created while the state is still good, so the refusal has to come from
        // checks made at build time and not from construction.
        var provider = rig.Provider();
        if (state == "signed-out") rig.SignedIn = false;
        else SaveFolder.ResetStore();

        Assert.Equal(message, Assert.Throws<InvalidOperationException>(provider.BuildSnapshot).Message);
    }

    [Fact]
    public void Migration_rewrites_an_older_document_and_has_data_answers_without_parsing_the_empty_one()
    {
        using var rig = new SnapshotRig();
        var provider = rig.Provider();

        // In the older layout a bare number stands for the group's main value: progress 12 becomes
        // maxLevel 12 and wallet 300 becomes 300 coins.
        Assert.Equal(SnapshotModel.Parse("{\"progress\":12,\"wallet\":300}").ToJson(), provider.MigrateSnapshot("{\"progress\":12,\"wallet\":300}"));
        Assert.StartsWith("{\"schemaVersion\":1,\"progress\":{\"maxLevel\":12,", provider.MigrateSnapshot("{\"progress\":12}"));
        // Lives alone do not count as data worth keeping, so the migrated result collapses to the
        // empty document.
        Assert.Equal("{}", provider.MigrateSnapshot("{\"lives\":4}"));
        // An unsupported version is both logged and thrown to the caller; the next assertion looks
        // for the log line with the exception's type name.
        Assert.Throws<HostDataException>(() => provider.MigrateSnapshot("{\"schemaVersion\":3}"));
        Assert.Contains(rig.Fixture.Errors, static line => line.Contains("snapshot_migration_failed", StringComparison.Ordinal) && line.Contains(nameof(HostDataException), StringComparison.Ordinal));
        // Whitespace around the braces still means the empty document, and blank text answers
        // false here although SnapshotModel.Parse would refuse it.
        Assert.False(provider.HasPersistableData("  {}\n"));
        Assert.False(provider.HasPersistableData(" "));
        Assert.True(provider.HasPersistableData("{\"wallet\":1}"));
        // Any other text is parsed, so an invalid document throws instead of being reported as
        // having no data.
        Assert.Throws<HostDataException>(() => provider.HasPersistableData("{\"wallet\":-1}"));
    }

    [Fact]
    public void An_apply_writes_the_snapshot_once_keeps_local_keys_and_never_lowers_progress()
    {
        using var rig = new SnapshotRig();
        // Set beforehand so the test can see that a successful apply clears the flag.
        SaveController.LastLoadCorrupt = true;
        var provider = rig.Provider();
        var markedDirty = false;
        // The callback runs after the apply's write steps, and the accumulating flag catches a
        // step that marks the save dirty even if a later one clears it. A dirty mark would lead to
        // a second write.
        provider.AfterWrite = _ => markedDirty |= SaveController.IsSaveRequired;

        provider.ApplySnapshot(Cloud());

        Assert.False(markedDirty);

        // The level stays at the local 5 because the cloud's 2 is lower, the score rises from 900
        // to 2000, and the coins follow the newer wallet.
        Assert.Equal((5, 2000, 777), (rig.Level.MaxReachedLevelIndex, rig.Score.HighScore, CurrencyController.Get(CurrencyType.Coins)));
        Assert.Equal(SnapshotRig.NowMs + 5000, CurrencyController.GetWalletTimestamp());
        Assert.Equal(2, LivesSystem.CaptureState().Count);
        Assert.True(SkinController.IsSkinUnlockedStatic("pastel"));
        Assert.Equal([pastel], SaveController.GetSaveObject<SkinControllerSave>(SkinController.SAVE_NAME)!.selectedSkins);
        // Local keys keep their place and unknown cloud keys follow them; the empty key and the
        // second tx-local are gone.
        Assert.Equal(["tx-local", "tx-cloud"], rig.Account.ProcessedTransactions);
        Assert.Equal((true, 999L), (rig.Account.NoAdsOwned, rig.Account.LastCloudSnapshotSavedAt));
        Assert.Equal(SnapshotRig.NowMs - 1000, TimerRewardsHolder.LastClaimUnixMs(MENU_GIFT));
        // All three depth counters must be back at zero, because a leftover suppression level
        // would keep later saves from being written.
        Assert.Equal((0, 0, 0, false), (SaveController.SuppressionDepth, SaveController.TransactionDepth, HostProjectionScope.Depth, SaveController.LastLoadCorrupt));
        Assert.False(SaveController.IsSaveRequired);

        // Restarting without a save shows that the apply itself put these values in the file.
        rig.Restart(save: false);
        Assert.Equal((5, 2000, 777, 999L), (rig.Level.MaxReachedLevelIndex, rig.Score.HighScore, CurrencyController.Get(CurrencyType.Coins), rig.Account.LastCloudSnapshotSavedAt));
    }

    [Fact]
    public void A_snapshot_built_on_one_device_brings_its_progress_to_another()
    {
        string json;
        // The first rig is disposed before the second is opened, as both work on the same static
        // save state; only the text passes between them.
        using (var first = new SnapshotRig())
        {
            SkinController.SetSkinUnlockedStatic("contrast", true);
            first.Account.AddRedeem("gift-7");
            json = first.Provider().BuildSnapshot();
        }
        using var second = new SnapshotRig();
        (second.Level.MaxReachedLevelIndex, second.Score.HighScore, second.Account.ProcessedTransactions) = (0, 0, []);
        CurrencyController.Set(CurrencyType.Coins, 0);
        // This device's wallet last changed a minute before the first device's.
        CurrencyController.SetWalletTimestamp(SnapshotRig.NowMs - 60000);

        second.Provider().ApplySnapshot(json);

        Assert.Equal((5, 900, 120, 111L), (second.Level.MaxReachedLevelIndex, second.Score.HighScore, CurrencyController.Get(CurrencyType.Coins), second.Account.LastCloudSnapshotSavedAt));
        Assert.True(SkinController.IsSkinUnlockedStatic("contrast"));
        Assert.Equal(["tx-local"], second.Account.ProcessedTransactions);
        Assert.Equal(["gift-7"], second.Account.ProcessedRedeems);
        // Building again must give identical text, so the times have to match as well as the
        // amounts. The document's savedAt comes from LastCloudSnapshotSavedAt, which the apply set
        // to 111.
        Assert.Equal(json, second.Provider().BuildSnapshot());
    }

    /// <summary>
    /// The numbers are the expected coins and lives, starting from 120 coins and 5 lives. A grant
    /// after the build gives 120 + 50 = 170 coins and 5 + 1 = 6 lives, which the older document
    /// must not undo.
    /// </summary>
    [Theory]
    [InlineData("granted-after-build", 170, 6)]
    [InlineData("gift-before-build", 120, 6)]
    [InlineData("newer-on-another-device", 999, 3)]
    public void An_apply_never_takes_back_coins_or_a_life_granted_here_and_takes_newer_ones_from_another_device(string kind, int coins, int lives)
    {
        using var rig = new SnapshotRig();
        var provider = rig.Provider();
        // A gift while lives are full raises them past the maximum.
        if (kind == "gift-before-build") LivesSystem.AddLife(1, overrideMax: true);
        var document = SnapshotModel.Parse(provider.BuildSnapshot());
        if (kind == "granted-after-build")
        {
            Assert.True(CurrencyController.Add(CurrencyType.Coins, 50, string.Empty));
            LivesSystem.AddLife(1, overrideMax: true);
            // The document was built while both were still unowned, so its false values must not
            // revoke them: an apply adds ownership and does not remove it.
            SkinController.SetSkinUnlockedStatic("pastel", true);
            rig.Account.NoAdsOwned = true;
        }
        // Both times are moved one second past the local ones. The later time decides, not the
        // larger amount, so 3 lives replace 5 here.
        if (kind == "newer-on-another-device")
        {
            (document.Coins, document.WalletSavedAt) = (999, CurrencyController.GetWalletTimestamp() + 1000);
            (document.LivesCount, document.LivesSavedAt) = (3, LivesSystem.CaptureState().SavedAtMs + 1000);
        }

        provider.ApplySnapshot(document.ToJson());

        var owned = kind == "granted-after-build";
        Assert.Equal((coins, lives, owned, owned), (CurrencyController.Get(CurrencyType.Coins), LivesSystem.Lives, SkinController.IsSkinUnlockedStatic("pastel"), rig.Account.NoAdsOwned));
        rig.Restart(save: false);
        Assert.Equal((coins, lives, owned, owned), (CurrencyController.Get(CurrencyType.Coins), LivesSystem.Lives, SkinController.IsSkinUnlockedStatic("pastel"), rig.Account.NoAdsOwned));
    }

    [Fact]
    public void Before_any_scene_has_a_skin_controller_the_start_merge_reads_and_writes_the_accounts_skins()
    {
        // The start's cloud merge runs in the loading scene: the content is loaded, no scene has a controller yet.
        using var rig = new SnapshotRig(withSkins: false);
        var content = GameInitModule.Load(ContentTests.RepositoryContent());
        var provider = rig.Provider();
        // The ownership list comes from the loaded content, locked skins included, so it is
        // complete even without a controller.
        Assert.Equal(["classic", "pastel", "contrast"], SnapshotModel.Parse(provider.BuildSnapshot()).SkinOwnership.Keys);

        provider.ApplySnapshot(Cloud());

        Assert.True(SkinController.IsSkinUnlockedStatic("pastel"));
        Assert.True(SnapshotModel.Parse(provider.BuildSnapshot()).SkinOwnership["pastel"]);
        // The controller created afterwards picks up the selection that the apply wrote to the
        // save, and the unlock must survive its creation.
        Assert.Equal("pastel", SkinScene.Create(content).GetSelectedSkin<LevelSkinData>()!.ID);
        Assert.True(SkinController.IsSkinUnlockedStatic("pastel"));
    }

    /// <summary>
    /// The numbers are seconds, with 0 for no claim: local menu and store, cloud menu and store,
    /// then the expected menu and store. In the third row the menu keeps the local 300 and the
    /// store takes the cloud's 200, so each gift is merged on its own.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 200, 100, 200)]
    [InlineData(300, 400, 100, 200, 300, 400)]
    [InlineData(300, 0, 0, 200, 300, 200)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void An_apply_keeps_the_later_claim_of_each_free_gift_and_a_build_carries_the_claims(int localMenu, int localStore, int cloudMenu, int cloudStore, int menu, int store)
    {
        using var rig = new SnapshotRig();
        Prefs.Reload();
        // Zero stays zero, and other values become times in the past that keep their order: 300
        // gives NowMs - 10,000,000 + 300,000, which is NowMs - 9,700,000.
        static long At(int seconds) => seconds == 0 ? 0 : SnapshotRig.NowMs - 10_000_000 + seconds * 1000L;
        if (localMenu > 0) TimerRewardsHolder.SetLastClaimUnixMs(MENU_GIFT, At(localMenu));
        if (localStore > 0) FreeGiftState.SetLastClaimUnixMs(rig.UserId, At(localStore));
        var document = SnapshotModel.Parse(Cloud());
        // Cloud already contains a menu claim, which would otherwise override the row's values.
        document.FreeGiftClaims.Clear();
        if (cloudMenu > 0) document.FreeGiftClaims[MENU_GIFT] = At(cloudMenu);
        if (cloudStore > 0) document.FreeGiftClaims[FreeGiftState.CLOUD_KEY] = At(cloudStore);
        var provider = rig.Provider();

        provider.ApplySnapshot(document.ToJson());

        Assert.Equal((At(menu), At(store)), (TimerRewardsHolder.LastClaimUnixMs(MENU_GIFT), FreeGiftState.GetLastClaimUnixMs(rig.UserId)));
        var built = SnapshotModel.Parse(provider.BuildSnapshot()).FreeGiftClaims;
        Assert.Equal((At(menu), At(store)), (built.GetValueOrDefault(MENU_GIFT), built.GetValueOrDefault(FreeGiftState.CLOUD_KEY)));
        rig.Restart(save: false);
        Assert.Equal(At(menu), TimerRewardsHolder.LastClaimUnixMs(MENU_GIFT));
    }

    [Theory]
    [InlineData("stale", "snapshot apply rejected: stale session generation")]
    [InlineData("signed-out", "snapshot apply rejected: no signed-in account")]
    [InlineData("other-account", "snapshot apply rejected: account changed")]
    [InlineData("float", "coins must be an integer")]
    [InlineData("negative", "snapshot.wallet.coins must not be negative")]
    [InlineData("version", "unsupported snapshot schemaVersion 2")]
    [InlineData("empty", "snapshot is empty")]
    public void A_refused_apply_changes_nothing(string fault, string message)
    {
        using var rig = new SnapshotRig();
        var provider = rig.Provider();
        var json = Cloud();
        switch (fault)
        {
            // Advancing the static generation leaves the provider with the older number it
            // received when the rig created it.
            case "stale": NuvaroSDK.Host.HostSettings.NextSessionGeneration(); break;
            case "signed-out": rig.SignedIn = false; break;
            case "other-account": rig.UserId = "player-2"; break;
            // The value is still whole, but an integer is recognised by its notation, so 777.0 is
            // refused.
            case "float": json = json.Replace("\"coins\":777", "\"coins\":777.0"); break;
            case "negative": json = Cloud(coins: -1); break;
            case "version": json = json.Replace("\"schemaVersion\":1", "\"schemaVersion\":2"); break;
            case "empty": json = ""; break;
        }
        // State and file are taken after the fault is set up and before the apply, so the
        // comparison covers the apply alone. WrittenSave forces a write first, which makes the
        // bytes match the state in memory.
        var state = rig.State();
        var file = rig.WrittenSave();

        // ThrowsAny accepts derived types, which is needed because session faults and document
        // faults raise different exceptions.
        var error = Assert.ThrowsAny<Exception>(() => provider.ApplySnapshot(json));

        Assert.Equal(message, error.Message);
        rig.AssertUnchanged(file, state);
    }

    [Fact]
    public void An_unbound_provider_is_bound_by_its_first_apply_even_when_that_apply_fails()
    {
        using var rig = new SnapshotRig();
        // While signed out the rig reports an empty user id, so the provider starts without a
        // bound account.
        rig.SignedIn = false;
        var provider = rig.Provider();
        rig.SignedIn = true;

        // The negative wallet makes the document invalid, yet the binding to player-1 remains, and
        // a later apply for player-2 is refused even with a valid document.
        Assert.Throws<HostDataException>(() => provider.ApplySnapshot("{\"wallet\":-1}"));
        Assert.Equal("player-1", provider.BoundUserId);
        rig.UserId = "player-2";
        Assert.Equal("snapshot apply rejected: account changed", Assert.Throws<InvalidOperationException>(() => provider.ApplySnapshot(Cloud())).Message);
    }

    /// <summary>
    /// Steps 1 to 7 fail through the AfterWrite callback once that step's change has been made; 8
    /// stands for the final save failing on a read-only folder.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void An_apply_failing_at_any_step_puts_back_everything_and_the_save_stays_byte_identical(int failingStep)
    {
        using var rig = new SnapshotRig();
        var provider = rig.Provider();
        if (failingStep < 8) provider.AfterWrite = step => { if (step == failingStep) throw new InvalidOperationException("step failed"); };
        var state = rig.State();
        var file = rig.WrittenSave();
        // The folder becomes read-only only after WrittenSave, which has to write the file itself.
        if (failingStep == 8) SaveFolder.MakeReadOnly();

        // Level 9 is above the local 5, so the level really changes and has to be rolled back; the
        // default of 2 would leave nothing to restore there.
        var error = Assert.ThrowsAny<Exception>(() => provider.ApplySnapshot(Cloud(maxLevel: 9)));

        Assert.Equal(failingStep == 8 ? "snapshot apply save failed" : "step failed", error.Message);
        Assert.Equal((0, 0, 0), (SaveController.SuppressionDepth, SaveController.TransactionDepth, HostProjectionScope.Depth));
        rig.AssertUnchanged(file, state);
    }

    [Fact]
    public void The_projection_scope_suppresses_saving_once_for_nested_entries_and_ignores_an_extra_exit()
    {
        using var rig = new SnapshotRig();

        // Two entries raise the save suppression only to 1. The first exit keeps it, the second
        // lifts it, and the third must leave the depth at 0 instead of making it negative, which
        // would unbalance the next entry.
        HostProjectionScope.Enter();
        HostProjectionScope.Enter();
        Assert.Equal((1, true), (SaveController.SuppressionDepth, HostProjectionScope.IsActive));
        HostProjectionScope.Exit();
        Assert.Equal(1, SaveController.SuppressionDepth);
        HostProjectionScope.Exit();
        HostProjectionScope.Exit();
        Assert.Equal((0, 0, false), (SaveController.SuppressionDepth, HostProjectionScope.Depth, HostProjectionScope.IsActive));
    }
}
