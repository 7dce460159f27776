/*
 * Pins down the text format of the cloud snapshot through SnapshotModel alone, with no save or
 * engine behind it. Parse takes either the strict layout marked schemaVersion 1 or the looser
 * older layout without a version, and ToJson writes the current one. The tests compare whole
 * strings, so member order, number notation and error wording are all part of what they fix.
 */
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

/// <summary>Reading, validating and writing the cloud snapshot document.</summary>
public sealed class SnapshotModelTests
{
    /// <summary>
    /// The members stand in the order ToJson writes them and without spaces, so the text can be
    /// compared character for character. The negative newLifeAt and skin hash are valid values,
    /// unlike negative coins or save times. The optional freeGifts member is left out.
    /// </summary>
    private const string FULL =
        "{\"schemaVersion\":1,\"progress\":{\"maxLevel\":7,\"highScore\":4200,\"selectedSkins\":[-12,99]}," +
        "\"wallet\":{\"coins\":350,\"savedAt\":1700000000000},\"lives\":{\"count\":3,\"newLifeAt\":-5,\"infiniteUntil\":0,\"savedAt\":1700000000001}," +
        "\"ownership\":{\"noAds\":true,\"skins\":{\"pastel\":true,\"contrast\":false}}," +
        "\"processedTransactions\":[\"tx-1\",\"tx-2\"],\"processedRedeems\":[\"gift-1\"],\"savedAt\":1700000000002}";

    [Fact]
    public void A_full_document_reads_every_member_and_writes_back_the_same_text()
    {
        var model = SnapshotModel.Parse(FULL);

        Assert.Equal((7, 4200, 350, 1700000000000L, 3, -5L, 1700000000001L, true, 1700000000002L),
            (model.MaxLevel, model.HighScore, model.Coins, model.WalletSavedAt, model.LivesCount, model.LivesNewLifeAt, model.LivesSavedAt, model.NoAds, model.SavedAt));
        Assert.Equal([-12, 99], model.SelectedSkins);
        Assert.Equal(["pastel", "contrast"], model.SkinOwnership.Keys);
        Assert.Equal(["tx-1", "tx-2"], model.ProcessedTransactions);
        // Writing back the same text also covers infiniteUntil and the processed redeems, which
        // are not asserted separately above.
        Assert.Equal(FULL, model.ToJson());
    }

    [Fact]
    public void A_new_model_writes_every_group_in_order_and_leaves_out_a_skin_without_key()
    {
        var model = SnapshotModel.CreateEmpty();
        // The empty key is accepted by the dictionary and skipped only when the text is written.
        // Groups holding zeros are still written, while freeGifts is absent because there is no
        // claim.
        model.SkinOwnership[""] = true;
        model.SkinOwnership["classic"] = true;

        Assert.Equal(
            "{\"schemaVersion\":1,\"progress\":{\"maxLevel\":0,\"highScore\":0,\"selectedSkins\":[]},\"wallet\":{\"coins\":0,\"savedAt\":0}," +
            "\"lives\":{\"count\":0,\"newLifeAt\":0,\"infiniteUntil\":0,\"savedAt\":0},\"ownership\":{\"noAds\":false,\"skins\":{\"classic\":true}}," +
            "\"processedTransactions\":[],\"processedRedeems\":[],\"savedAt\":0}",
            model.ToJson());
    }

    [Theory]
    [InlineData(",\"freeGifts\":{\"menu_free_gift\":1700000000100,\"store_free_gift\":1700000000200}", 2)]
    [InlineData(",\"freeGifts\":{\"store_free_gift\":1}", 1)]
    [InlineData("", 0)]
    public void The_free_gift_claims_are_an_optional_last_member_read_and_written_back(string claims, int count)
    {
        // The range drops the closing brace of FULL so the claims can be appended as the last
        // member before the object is closed again.
        var json = FULL[..^1] + claims + "}";

        var model = SnapshotModel.Parse(json);

        Assert.Equal(count, model.FreeGiftClaims.Count);
        Assert.Equal(json, model.ToJson());
        // A key without a name or a time that is no claim is never written.
        model.FreeGiftClaims[""] = 5;
        // Both entries stay in the dictionary, so the unchanged text shows that ToJson filters
        // them.
        model.FreeGiftClaims["never"] = 0;
        Assert.Equal(json, model.ToJson());
    }

    /// <summary>
    /// The numbers are the expected level, score, coins and lives. A group may be a bare number or
    /// an object, and level is read when maxLevel is missing; in the third row both are present and
    /// maxLevel 6 wins over level 4.
    /// </summary>
    [Theory]
    [InlineData("{\"progress\":12,\"wallet\":300}", 12, 0, 300, 0)]
    [InlineData("{\"progress\":{\"level\":4,\"highScore\":90},\"lives\":2}", 4, 90, 0, 2)]
    [InlineData("{\"progress\":{\"maxLevel\":6,\"level\":4},\"wallet\":{\"coins\":5,\"savedAt\":1},\"ownership\":true}", 6, 0, 5, 0)]
    [InlineData("{\"lives\":{\"count\":4,\"newLifeAt\":-1}}", 0, 0, 0, 4)]
    public void The_older_layout_without_a_version_reads_into_the_current_one(string json, int maxLevel, int highScore, int coins, int lives)
    {
        var model = SnapshotModel.Parse(json);

        Assert.Equal((1, maxLevel, highScore, coins, lives), (model.SchemaVersion, model.MaxLevel, model.HighScore, model.Coins, model.LivesCount));
        // ToJson adds the version, so the second Parse goes through the strict rules. Equal text
        // shows that an upgraded document is valid and does not change again.
        Assert.Equal(model.ToJson(), SnapshotModel.Parse(model.ToJson()).ToJson());
    }

    /// <summary>
    /// The presence of schemaVersion selects the rules: lives given as 3 is refused with version 1,
    /// while the older layout accepts a bare number. 2147483648 and 9223372036854775808 are each
    /// one above the largest int and long, and 3.0 and 1e2 fail because of their notation although
    /// their values are whole.
    /// </summary>
    [Theory]
    [InlineData("", "snapshot is empty")]
    [InlineData("  ", "snapshot is empty")]
    [InlineData("[]", "snapshot: root is not an object")]
    [InlineData("{\"schemaVersion\":1,", "snapshot: invalid JSON")]
    [InlineData("{\"schemaVersion\":\"1\"}", "snapshot.schemaVersion must be an integer")]
    [InlineData("{\"schemaVersion\":1.0}", "snapshot.schemaVersion must be an integer")]
    [InlineData("{\"schemaVersion\":2}", "unsupported snapshot schemaVersion 2")]
    [InlineData("{\"schemaVersion\":1,\"progress\":[]}", "snapshot.progress must be an object")]
    [InlineData("{\"schemaVersion\":1,\"wallet\":null}", "snapshot.wallet must be an object")]
    [InlineData("{\"schemaVersion\":1,\"lives\":3}", "snapshot.lives must be an object")]
    [InlineData("{\"schemaVersion\":1,\"ownership\":true}", "snapshot.ownership must be an object")]
    [InlineData("{\"schemaVersion\":1,\"wallet\":{\"coins\":3.0}}", "coins must be an integer")]
    [InlineData("{\"schemaVersion\":1,\"wallet\":{\"coins\":1e2}}", "coins must be an integer")]
    [InlineData("{\"schemaVersion\":1,\"wallet\":{\"coins\":\"5\"}}", "coins must be an integer")]
    [InlineData("{\"schemaVersion\":1,\"wallet\":{\"coins\":2147483648}}", "coins does not fit 32 bits")]
    [InlineData("{\"schemaVersion\":1,\"savedAt\":9223372036854775808}", "savedAt does not fit 64 bits")]
    [InlineData("{\"schemaVersion\":1,\"progress\":{\"selectedSkins\":5}}", "selectedSkins must be an array")]
    [InlineData("{\"schemaVersion\":1,\"progress\":{\"selectedSkins\":[1,1.5]}}", "selectedSkins must contain integers")]
    [InlineData("{\"schemaVersion\":1,\"processedTransactions\":[\"a\",1]}", "processedTransactions must contain strings")]
    [InlineData("{\"schemaVersion\":1,\"processedRedeems\":{}}", "processedRedeems must be an array")]
    [InlineData("{\"schemaVersion\":1,\"ownership\":{\"noAds\":\"true\"}}", "noAds must be a boolean")]
    [InlineData("{\"schemaVersion\":1,\"ownership\":{\"skins\":[]}}", "skins must be an object")]
    [InlineData("{\"schemaVersion\":1,\"ownership\":{\"skins\":{\"a\":1}}}", "skins must contain booleans")]
    [InlineData("{\"schemaVersion\":1,\"wallet\":{\"coins\":-1}}", "snapshot.wallet.coins must not be negative")]
    [InlineData("{\"schemaVersion\":1,\"wallet\":{\"savedAt\":-1}}", "snapshot.wallet.savedAt must not be negative")]
    [InlineData("{\"schemaVersion\":1,\"lives\":{\"count\":-1}}", "snapshot.lives.count must not be negative")]
    [InlineData("{\"schemaVersion\":1,\"progress\":{\"maxLevel\":-1}}", "snapshot.progress must not be negative")]
    [InlineData("{\"schemaVersion\":1,\"progress\":{\"highScore\":-1}}", "snapshot.progress must not be negative")]
    [InlineData("{\"schemaVersion\":1,\"savedAt\":-1}", "snapshot.savedAt must not be negative")]
    [InlineData("{\"schemaVersion\":1,\"freeGifts\":[]}", "freeGifts must be an object")]
    [InlineData("{\"schemaVersion\":1,\"freeGifts\":{\"store_free_gift\":\"1\"}}", "freeGifts must contain integers")]
    [InlineData("{\"freeGifts\":{\"menu_free_gift\":1.5}}", "freeGifts must contain integers")]
    [InlineData("{\"schemaVersion\":1,\"freeGifts\":{\"menu_free_gift\":-1}}", "snapshot.freeGifts must not be negative")]
    [InlineData("{\"progress\":\"x\"}", "snapshot.progress has an unsupported type")]
    [InlineData("{\"progress\":{\"maxLevel\":1,\"level\":\"2\"}}", "level must be an integer")]
    [InlineData("{\"wallet\":true}", "snapshot.wallet has an unsupported type")]
    [InlineData("{\"lives\":[]}", "snapshot.lives has an unsupported type")]
    [InlineData("{\"ownership\":1}", "snapshot.ownership has an unsupported type")]
    [InlineData("{\"wallet\":-5}", "snapshot.wallet.coins must not be negative")]
    [InlineData("{\"progress\":3.0}", "snapshot.progress has an unsupported type")]
    public void A_document_breaking_a_rule_is_refused_with_the_rule(string json, string message)
    {
        // Assert.Throws demands exactly HostDataException, so a JSON reader's own exception for
        // the truncated document must not reach the caller.
        var error = Assert.Throws<HostDataException>(() => SnapshotModel.Parse(json));

        // The wording is compared in full. Some of these messages are also expected by the
        // provider's refused-apply test, so a change of text has to be made in both places.
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// Lives and times alone do not count, and neither does a skin entry that is false. A selected
    /// skin counts by being listed, even with the hash 0, while level, score and coins count from
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("{}", false)]
    [InlineData("{\"schemaVersion\":1,\"lives\":{\"count\":5,\"newLifeAt\":9,\"savedAt\":9},\"wallet\":{\"savedAt\":9},\"savedAt\":9}", false)]
    [InlineData("{\"schemaVersion\":1,\"ownership\":{\"skins\":{\"pastel\":false}}}", false)]
    [InlineData("{\"schemaVersion\":1,\"progress\":{\"maxLevel\":1}}", true)]
    [InlineData("{\"schemaVersion\":1,\"progress\":{\"highScore\":1}}", true)]
    [InlineData("{\"schemaVersion\":1,\"progress\":{\"selectedSkins\":[0]}}", true)]
    [InlineData("{\"schemaVersion\":1,\"wallet\":{\"coins\":1}}", true)]
    [InlineData("{\"schemaVersion\":1,\"ownership\":{\"noAds\":true}}", true)]
    [InlineData("{\"schemaVersion\":1,\"ownership\":{\"skins\":{\"pastel\":true}}}", true)]
    [InlineData("{\"schemaVersion\":1,\"processedTransactions\":[\"t\"]}", true)]
    [InlineData("{\"schemaVersion\":1,\"processedRedeems\":[\"r\"]}", true)]
    public void Only_progress_coins_ownership_or_processed_keys_make_a_snapshot_worth_keeping(string json, bool expected)
    {
        // The provider relies on the same distinction when it reduces a save or an older document
        // with only lives to the empty snapshot.
        Assert.Equal(expected, SnapshotModel.Parse(json).HasPersistableData());
    }
}
