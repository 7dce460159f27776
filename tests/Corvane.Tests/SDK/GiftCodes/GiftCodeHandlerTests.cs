/*
 * Drives GiftCodeHandler through a redeem: Submit checks and sends a code, OnStateChanged follows
 * the SDK, and OnResult stores a RECEIVED receipt, grants the reward and marks the receipt
 * GRANTED. RecoverPending finishes receipts that stayed RECEIVED. GiftCodeRig supplies the port
 * that records sent codes, the clock that tests move by hand, and the save folder.
 * Fixture.Restart(save: false) drops what is in memory, so checks after it speak of what reached
 * the disk. Coins are compared with the balance at the start of the test.
 */
using Ludix.Diagnostics;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK.GiftCodes;

/// <summary>The gift-code handler on the real grant service, receipts and save file.</summary>
[Collection(EngineCollection.Name)]
public sealed class GiftCodeHandlerTests
{
    /// <summary>
    /// The input is either the code itself or the name of a situation that the body sets up. A code
    /// that is too long logs the same EMPTY_INPUT as a blank one, so the message is what tells them
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("", "Enter a gift code first.", "EMPTY_INPUT")]
    [InlineData(" \t ", "Enter a gift code first.", "EMPTY_INPUT")]
    [InlineData("too-long", "This gift code is too long.", "EMPTY_INPUT")]
    [InlineData("not-ready", "Online services are not ready. Please try again shortly.", "SDK_NOT_READY")]
    [InlineData("signed-out", "Please sign in to use online services.", "AUTH_REQUIRED")]
    [InlineData("bridge-throws", "Redeem failed. Please try again later.", "LOCAL_REQUEST_FAILED")]
    public void A_code_that_cannot_go_out_fails_with_its_reason_and_leaves_nothing_awaited(string input, string message, string errorCode)
    {
        using var rig = new GiftCodeRig();
        // The three situations share an ordinary code, so their failure comes from the port's
        // state and not from the text.
        var code = input switch
        {
            "too-long" => "  " + new string('A', 129) + " ",
            "not-ready" or "signed-out" or "bridge-throws" => "WELCOME",
            _ => input,
        };
        if (input == "not-ready") rig.Port.IsReady = false;
        if (input == "signed-out") rig.Port.UserId = "";
        if (input == "bridge-throws") rig.Port.ThrowOnRedeem = new InvalidOperationException("no bridge");

        rig.Handler.Submit(code);

        // Nothing went out, so no answer will come: a request still marked as awaited would block
        // the next code.
        Assert.Equal((GiftCodeState.Failed, message, false, true), (rig.Handler.State, rig.Handler.Message, rig.Handler.AwaitingNative, rig.Handler.CanSubmit));
        Assert.Empty(rig.Port.Sent);
        Assert.Contains(rig.Fixture.Folder.Log.Messages(LogLevel.Info), m => m.Contains("host_redeem_result", StringComparison.Ordinal) && m.Contains("\"error_code\":\"" + errorCode + "\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_code_of_exactly_the_limit_is_sent_trimmed()
    {
        using var rig = new GiftCodeRig();
        var code = new string('Z', HostSettings.MaxRedeemCodeUtf16Length);

        // The raw text is three characters over the limit and still goes out, so the length is
        // measured after trimming.
        rig.Handler.Submit("  " + code + "\n");

        Assert.Equal([code], rig.Port.Sent);
        Assert.Equal((GiftCodeState.Submitting, true, false), (rig.Handler.State, rig.Handler.AwaitingNative, rig.Handler.CanSubmit));
        // REDEEMING leaves the state at Submitting; the IDLE that follows moves it to
        // AwaitingResult.
        rig.Handler.OnStateChanged("REDEEMING");
        Assert.Equal(GiftCodeState.Submitting, rig.Handler.State);
        rig.Handler.OnStateChanged("IDLE");
        Assert.Equal(GiftCodeState.AwaitingResult, rig.Handler.State);
    }

    [Fact]
    public void A_code_redeemed_twice_grants_once_and_keeps_one_receipt_on_disk()
    {
        using var rig = new GiftCodeRig();
        var before = GiftCodeRig.Coins;

        rig.SubmitAndSend("WELCOME");
        rig.Handler.OnResult(GiftCodeRig.Ok("tx-1", 500));
        Assert.Equal((GiftCodeState.Completed, "Gift code redeemed. Rewards: Coins x500", "Coins x500"), (rig.Handler.State, rig.Handler.Message, rig.Handler.RewardSummary));

        // The same answer again: once for a new request (the SDK replayed it), once with nothing awaited.
        rig.SubmitAndSend("WELCOME");
        // The transaction key marks the repeat: a new request answered with "tx-1" still ends as
        // Completed, but with the message for a used code and no second grant.
        rig.Handler.OnResult(GiftCodeRig.Ok("tx-1", 500));
        Assert.Equal((GiftCodeState.Completed, "You have already used this gift code."), (rig.Handler.State, rig.Handler.Message));
        var warnings = rig.Warnings.Count();
        // With nothing awaited the repeated answer must pass silently, without even a warning.
        rig.Handler.OnResult(GiftCodeRig.Ok("tx-1", 500));
        Assert.Equal(warnings, rig.Warnings.Count());

        Assert.Equal(before + 500, GiftCodeRig.Coins);
        // Three answers lead to one save, the one that belongs to the grant.
        Assert.Equal(["redeem_result"], rig.BusinessSaves);
        rig.Fixture.Restart(save: false);
        Assert.Equal(before + 500, GiftCodeRig.Coins);
        var receipt = Assert.Single(GiftCodeRig.Receipts);
        Assert.Equal(("tx-1", GiftCodeRig.Player, 3, "GRANTED"), (receipt.TransactionKey, receipt.AccountId, receipt.SessionGeneration, receipt.Status));
        // The account also lists the key with a "redeem:" prefix, so the grant is on record apart
        // from the receipt.
        Assert.Equal(["redeem:tx-1"], HostAccountData.Get()!.ProcessedRedeems);
    }

    [Fact]
    public void A_kill_between_the_stored_receipt_and_the_grant_is_granted_once_by_the_next_recovery()
    {
        using var rig = new GiftCodeRig();
        var before = GiftCodeRig.Coins;
        rig.NewHandler(new KilledGrant());
        rig.SubmitAndSend("WELCOME");

        // The exception leaves OnResult, so no code after the grant call runs. The receipt found
        // after the restart must therefore have been saved before the grant began.
        Assert.Throws<ProcessKilled>(() => rig.Handler.OnResult(GiftCodeRig.Ok("tx-kill", 250)));
        // Everything in memory is gone; the next start reads what reached the disk.
        rig.Fixture.Restart(save: false);
        var stored = Assert.Single(GiftCodeRig.Receipts);
        Assert.Equal(("tx-kill", "RECEIVED"), (stored.TransactionKey, stored.Status));
        Assert.Equal(before, GiftCodeRig.Coins);

        // The second recovery, on a fresh handler, meets a GRANTED receipt and must add nothing.
        // The single "recovered" line below confirms it.
        rig.NewHandler().RecoverPending(GiftCodeRig.Player);
        rig.NewHandler().RecoverPending(GiftCodeRig.Player);

        Assert.Equal(before + 250, GiftCodeRig.Coins);
        rig.Fixture.Restart(save: false);
        Assert.Equal(before + 250, GiftCodeRig.Coins);
        Assert.Equal("GRANTED", Assert.Single(GiftCodeRig.Receipts).Status);
        Assert.Single(rig.Fixture.Folder.Log.Messages(LogLevel.Info), m => m.Contains("\"result\":\"recovered\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Recovery_closes_a_receipt_without_readable_rewards_and_leaves_other_accounts_receipts_waiting()
    {
        using var rig = new GiftCodeRig();
        var before = GiftCodeRig.Coins;
        var store = new RedeemReceiptStore();
        // Item 999 yields no reward, so this receipt is closed as NO_REWARD instead of being tried
        // again. The other one is readable but belongs to player-2.
        Assert.True(store.TrySave(Receipt("tx-bad", "player-1", "[{\"itemId\":\"999\",\"amount\":5}]")));
        Assert.True(store.TrySave(Receipt("tx-other", "player-2", "[{\"itemId\":\"100\",\"amount\":5}]")));

        rig.Handler.RecoverPending(GiftCodeRig.Player);
        // An empty account id matches no receipt, so the one of player-2 stays RECEIVED.
        rig.Handler.RecoverPending("");

        rig.Fixture.Restart(save: false);
        Assert.Equal(["NO_REWARD", "RECEIVED"], GiftCodeRig.Receipts.Select(r => r.Status));
        Assert.Equal(before, GiftCodeRig.Coins);
    }

    [Fact]
    public void A_timed_out_request_stays_awaited_and_refuses_new_codes_until_its_late_answer_is_granted()
    {
        using var rig = new GiftCodeRig();
        var before = GiftCodeRig.Coins;
        rig.SubmitAndSend("FIRST");

        // The limit is inclusive: at 59,999 ms the request is still open, and one more millisecond
        // makes it time out.
        rig.Now += 59_999;
        rig.Handler.Tick(rig.Now);
        Assert.Equal(GiftCodeState.AwaitingResult, rig.Handler.State);
        rig.Now += 1;
        rig.Handler.Tick(rig.Now);
        Assert.Equal((GiftCodeState.TimedOut, "Redeem timed out. The request is still pending.", true), (rig.Handler.State, rig.Handler.Message, rig.Handler.TimedOut));

        // Failed describes the refused second code while the first is still awaited, so the state
        // alone does not tell whether a request is open; AwaitingNative does.
        rig.Handler.Submit("SECOND");
        Assert.Equal((GiftCodeState.Failed, "Another gift code is being redeemed. Please try again later.", true), (rig.Handler.State, rig.Handler.Message, rig.Handler.AwaitingNative));
        // The reset has no effect while an answer is awaited. After the late answer below, the
        // same call clears the way for the next code.
        rig.Handler.ResetResultForNewEntry();
        Assert.Equal(GiftCodeState.Failed, rig.Handler.State);
        Assert.Equal(["FIRST"], rig.Port.Sent);

        rig.Now += 30_000;
        // The answer comes 90 seconds after the code was sent and is granted in full; LateSuccess
        // marks that it followed a timeout.
        rig.Handler.OnResult(GiftCodeRig.Ok("tx-late", 40));
        Assert.Equal((GiftCodeState.Completed, true, false), (rig.Handler.State, rig.Handler.LateSuccess, rig.Handler.AwaitingNative));
        Assert.Equal(before + 40, GiftCodeRig.Coins);

        rig.Handler.ResetResultForNewEntry();
        rig.Handler.Submit("SECOND");
        Assert.Equal(["FIRST", "SECOND"], rig.Port.Sent);
        Assert.False(rig.Handler.LateSuccess);
    }

    [Theory]
    [InlineData(false, GiftCodeState.AwaitingResult, "")]
    [InlineData(true, GiftCodeState.TimedOut, "Redeem timed out. The request is still pending.")]
    public void An_answer_for_another_account_grants_nothing_and_leaves_the_state_and_message_as_they_were(bool timedOut, GiftCodeState state, string message)
    {
        using var rig = new GiftCodeRig();
        var before = GiftCodeRig.Coins;
        rig.SubmitAndSend("WELCOME");
        if (timedOut)
        {
            rig.Now += GiftCodeHandler.TIMEOUT_MS;
            rig.Handler.Tick(rig.Now);
        }
        // The account changes between sending and answer. The reward belongs to the account that
        // sent the code, so the player now signed in must not get it.
        rig.Port.UserId = "player-2";

        rig.Handler.OnResult(GiftCodeRig.Ok("tx-foreign", 500));

        // The request is closed although state and message stay, so AwaitingResult can stand here
        // with nothing awaited.
        Assert.Equal((state, message, false), (rig.Handler.State, rig.Handler.Message, rig.Handler.AwaitingNative));
        Assert.Equal(before, GiftCodeRig.Coins);
        Assert.Empty(GiftCodeRig.Receipts);
        Assert.Contains(rig.Warnings, m => m.Contains("redeem_result_account_mismatch", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Fixture.Folder.Log.Entries, e => e.Message.Contains("host_redeem_result", StringComparison.Ordinal));
    }

    /// <summary>
    /// The server's Chinese text comes out as English wording. An "ok" in quotes does not count as
    /// true, and an empty transaction key is refused even with a valid reward, since a repeat could
    /// not be recognised without it. An unknown item and a reward that is not a string both count
    /// as no reward.
    /// </summary>
    [Theory]
    [InlineData("{\"ok\":false,\"errorCode\":\"SERVER_REJECTED\",\"message\":\"该兑换码已过期。\"}", "This gift code has expired.")]
    [InlineData("{\"ok\":\"true\",\"transactionKey\":\"tx\",\"rewardJson\":\"[]\"}", "Redeem failed. Please try again later.")]
    [InlineData("{\"ok\":true,\"transactionKey\":\"\",\"rewardJson\":\"[{\\\"itemId\\\":\\\"100\\\",\\\"amount\\\":5}]\"}", "Redeem failed. Please try again later.")]
    [InlineData("{\"ok\":true,\"transactionKey\":\"tx\",\"rewardJson\":\"[{\\\"itemId\\\":\\\"999\\\",\\\"amount\\\":5}]\"}", "No valid reward was received.")]
    [InlineData("{\"ok\":true,\"transactionKey\":\"tx\",\"rewardJson\":7}", "No valid reward was received.")]
    [InlineData("not json", "Redeem failed. Please try again later.")]
    public void An_answer_that_grants_nothing_stores_no_receipt_and_leaves_the_popup_open_for_another_try(string payload, string message)
    {
        using var rig = new GiftCodeRig();
        var before = GiftCodeRig.Coins;
        rig.SubmitAndSend("WELCOME");

        rig.Handler.OnResult(payload);

        Assert.Equal((GiftCodeState.Failed, message, true), (rig.Handler.State, rig.Handler.Message, rig.Handler.CanSubmit));
        Assert.Empty(GiftCodeRig.Receipts);
        Assert.Equal(before, GiftCodeRig.Coins);
    }

    [Fact]
    public void A_grant_that_fails_keeps_its_receipt_waiting_and_says_delivery_is_pending()
    {
        using var rig = new GiftCodeRig();
        var before = GiftCodeRig.Coins;
        // The grant service finds nothing to grant with and fails as NotReady, so the receipt
        // keeps its RECEIVED status and records that error. A later handler with a working service
        // can then pay it out.
        rig.NewHandler(new HostRedeemGrantService(static () => null));
        rig.SubmitAndSend("WELCOME");

        rig.Handler.OnResult(GiftCodeRig.Ok("tx-pending", 70));

        Assert.Equal((GiftCodeState.Failed, "Reward delivery is pending. Please retry after signing in."), (rig.Handler.State, rig.Handler.Message));
        rig.Fixture.Restart(save: false);
        var receipt = Assert.Single(GiftCodeRig.Receipts);
        Assert.Equal(("RECEIVED", "NotReady"), (receipt.Status, receipt.ErrorCode));
        rig.NewHandler().RecoverPending(GiftCodeRig.Player);
        Assert.Equal(before + 70, GiftCodeRig.Coins);
    }

    [Fact]
    public void A_receipt_that_cannot_be_written_is_not_granted()
    {
        using var rig = new GiftCodeRig();
        var before = GiftCodeRig.Coins;
        var account = HostAccountData.Get()!;
        // The second delegate is the store's save and reports failure. The grant must not follow,
        // because a crash after it would leave no trace of the payment.
        rig.Handler = new GiftCodeHandler(rig.Port, new RedeemReceiptStore(() => account, static () => false), new HostRedeemGrantService(rig.GrantService),
            GrantCatalog.Create(), () => rig.Now);
        rig.SubmitAndSend("WELCOME");

        rig.Handler.OnResult(GiftCodeRig.Ok("tx-unsaved", 500));

        Assert.Equal((GiftCodeState.Failed, "Redeem failed. Please try again later."), (rig.Handler.State, rig.Handler.Message));
        // The receipt is also taken out of the account in memory, so a later save cannot bring it
        // back.
        Assert.Empty(account.RedeemReceipts!);
        Assert.Equal(before, GiftCodeRig.Coins);
        // The error names the transaction by its short hash, which is enough to find it.
        Assert.Contains(rig.Fixture.Errors, m => m.Contains("redeem_receipt_save_failed", StringComparison.Ordinal) && m.Contains(HostJson.Hash8("tx-unsaved"), StringComparison.Ordinal));
    }

    /// <summary>
    /// RECEIVED is the default because it is the status that recovery picks up.
    /// </summary>
    internal static RedeemReceiptRecord Receipt(string key, string account, string rewardJson, string status = "RECEIVED") => new()
    {
        TransactionKey = key,
        RewardJson = rewardJson,
        AccountId = account,
        Status = status,
    };

    /// <summary>
    /// Assert.Throws wants the exact type, so an exception of its own keeps another failure from
    /// passing as the kill.
    /// </summary>
    private sealed class ProcessKilled : Exception;

    /// <summary>The process dies the moment the grant would start.</summary>
    private sealed class KilledGrant : IRedeemGrantService
    {
        /// <summary>
        /// The body throws before returning, which is why the out value needs no assignment.
        /// </summary>
        public RewardGrantResult Grant(string? idempotencyKey, string? source, IReadOnlyList<RewardEntry?>? localBase, IReadOnlyList<RewardEntry?>? serverExtra,
            RewardParseStats? stats, string? receiptJson, out string summary) => throw new ProcessKilled();
    }
}
