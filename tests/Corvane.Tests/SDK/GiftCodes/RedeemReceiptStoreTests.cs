/*
 * Exercises storing, trimming and reading gift code receipts on an in-memory account list. Each
 * test fills the account's list and hands the store two delegates, one that returns the account
 * and one that plays the save and reports success or failure. TrySave works on that same list, so
 * the tests check its result by reading the account afterwards.
 */
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK.GiftCodes;

/// <summary>The receipt list on an account record in memory, with a save the test lets succeed or fail.</summary>
public sealed class RedeemReceiptStoreTests
{
    /// <summary>
    /// The list before one more receipt is stored, as status letters (G granted, N no reward, R received, F failed):
    /// those of the front, then <c>rest</c> for all the others; and the indexes of the receipts trimming removed.
    /// </summary>
    [Theory]
    [InlineData(99, "", 'G', "")]
    [InlineData(100, "", 'G', "0")]
    [InlineData(100, "N", 'G', "0")]
    [InlineData(100, "R", 'G', "1")]
    [InlineData(100, "F", 'G', "1")]
    [InlineData(102, "RRG", 'G', "2,3,4")]
    [InlineData(101, "RGRG", 'R', "1,3")]
    [InlineData(100, "", 'R', "")]
    [InlineData(120, "", 'R', "")]
    public void Trimming_removes_the_oldest_finished_receipts_and_never_one_still_waiting_for_its_grant(int count, string front, char rest, string removedIndexes)
    {
        var account = new AccountSave();
        for (var i = 0; i < count; i++)
        {
            // Indexes inside front take their own letter and the others take rest: with "RRG" and
            // 'G', k0 and k1 wait while k2 onwards are granted.
            var status = i < front.Length ? front[i] : rest;
            account.RedeemReceipts!.Add(GiftCodeHandlerTests.Receipt("k" + i, "p", "[]", status switch { 'G' => "GRANTED", 'N' => "NO_REWARD", 'F' => "FAILED", _ => "RECEIVED" }));
        }
        var waitingBefore = account.RedeemReceipts!.Count(r => r.Status == "RECEIVED");
        var store = new RedeemReceiptStore(() => account, static () => true);

        // The limit of 100 counts the new receipt. With 102 stored, 103 would remain, so three
        // finished ones go: k2, k3 and k4 when k0 and k1 are waiting. If nothing is finished, the
        // list grows past the limit.
        Assert.True(store.TrySave(GiftCodeHandlerTests.Receipt("new", "p", "[]")));

        var removed = removedIndexes.Length == 0 ? [] : removedIndexes.Split(',').Select(i => "k" + i).ToArray();
        var expected = Enumerable.Range(0, count).Select(i => "k" + i).Except(removed).Append("new");
        Assert.Equal(expected, account.RedeemReceipts!.Select(r => r.TransactionKey));
        Assert.Equal(waitingBefore + 1, account.RedeemReceipts!.Count(r => r.Status == "RECEIVED"));
    }

    [Fact]
    public void A_failed_write_puts_the_list_back_as_it_was_including_the_receipts_trimming_took()
    {
        var account = new AccountSave();
        for (var i = 0; i < 100; i++) account.RedeemReceipts!.Add(GiftCodeHandlerTests.Receipt("k" + i, "p", "[]", "GRANTED"));
        // A separate copy is needed because the store changes the account's own list.
        var before = account.RedeemReceipts!.ToList();

        Assert.False(new RedeemReceiptStore(() => account, static () => false).TrySave(GiftCodeHandlerTests.Receipt("new", "p", "[]")));
        // A save that throws must end like one that returns false. It runs on the list the first
        // failed attempt restored.
        Assert.False(new RedeemReceiptStore(() => account, static () => throw new IOException("disk")).TrySave(GiftCodeHandlerTests.Receipt("new", "p", "[]")));

        Assert.Equal(before, account.RedeemReceipts);
    }

    [Fact]
    public void Pending_receipts_are_copies_of_the_accounts_waiting_ones_in_list_order()
    {
        var account = new AccountSave();
        account.RedeemReceipts!.AddRange([
            GiftCodeHandlerTests.Receipt("a", "p1", "[]"),
            GiftCodeHandlerTests.Receipt("b", "p2", "[]"),
            GiftCodeHandlerTests.Receipt("c", "p1", "[]", "GRANTED"),
            GiftCodeHandlerTests.Receipt("d", "p1", "[]"),
        ]);
        var store = new RedeemReceiptStore(() => account, static () => true);

        var pending = store.LoadPending("p1");
        // Changing the returned receipt must not reach the account, which the later Find("a")
        // proves.
        pending[0].Status = "GRANTED";

        Assert.Equal(["a", "d"], pending.Select(r => r.TransactionKey));
        Assert.Equal("RECEIVED", store.Find("a")!.Status);
        Assert.Null(store.Find(""));
    }
}
