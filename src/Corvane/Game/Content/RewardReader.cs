/*
 * Builds a RewardContent from JSON, dropping bad entries and keeping the rest. Read goes through
 * the sets first and the offers second, because ReadOffer looks up each offer's set by id in the
 * sets already stored. ReadSet calls ReadReward for its entries, and ReadAmount serves both
 * currency rewards and offer prices. The helpers return null for something unusable, after an
 * error has gone to the ContentReader, and their caller decides how much is dropped with it.
 */
using System.Text.Json;
using Corvane.Game.Lives;
using Corvane.Modules.Currency;
using Corvane.Modules.Reward;

namespace Corvane.Game.Content;

/// <summary>
/// Reads the reward sets and their offers. Each reward names its kind; an unknown kind or a bad field skips that
/// reward with an error; an offer whose set is unknown is skipped.
/// </summary>
public static class RewardReader
{
    /// <summary>
    /// Does not return null: when the root is not an object the caller gets a RewardContent with no
    /// sets and no offers.
    /// </summary>
    public static RewardContent Read(JsonElement root, ContentReader reader)
    {
        var content = new RewardContent();
        if (!reader.ExpectObject(root, "")) return content;
        reader.CheckKnownFields(root, "", "sets", "offers");
        if (reader.TryArray(root, "", "sets", out var sets, required: true))
        {
            var index = 0;
            foreach (var element in sets.EnumerateArray())
            {
                var path = ContentReader.Index("sets", index++);
                var set = ReadSet(element, path, reader);
                if (set == null) continue;
                // TryAdd keeps the set stored first, and offers that name this id get that one.
                if (!content.Sets.TryAdd(set.id, set)) reader.Warning(ContentReader.Join(path, "id"), $"\"{set.id}\" is defined twice; the first is used.");
            }
        }
        if (reader.TryArray(root, "", "offers", out var offers))
        {
            var index = 0;
            foreach (var element in offers.EnumerateArray())
            {
                var path = ContentReader.Index("offers", index++);
                var offer = ReadOffer(element, path, reader, content);
                if (offer != null) content.Offers.Add(offer);
            }
        }
        return content;
    }

    /// <summary>
    /// A set is refused only when it is not an object or its id, notes or rewards array is bad. A
    /// bad reward inside it is left out and the others stay, so a set can end up with fewer rewards
    /// than the file lists, or with none.
    /// </summary>
    private static RewardsSet? ReadSet(JsonElement element, string path, ContentReader reader)
    {
        if (!reader.ExpectObject(element, path)) return null;
        reader.CheckKnownFields(element, path, "id", "notes", "rewards");
        var set = new RewardsSet();
        // The single | runs the three reads even if the first fails, so their errors come out in
        // one pass.
        if (!reader.TryString(element, path, "id", ref set.id, required: true) | !reader.TryString(element, path, "notes", ref set.notes)
            | !reader.TryArray(element, path, "rewards", out var rewards, required: true))
        {
            reader.Error(path, "the set is skipped.");
            return null;
        }
        var index = 0;
        foreach (var item in rewards.EnumerateArray())
        {
            var itemPath = ContentReader.Index(ContentReader.Join(path, "rewards"), index++);
            var reward = ReadReward(item, itemPath, reader);
            if (reward != null) set.rewards.Add(reward);
            else reader.Error(itemPath, "the reward is skipped.");
        }
        return set;
    }

    private static Reward? ReadReward(JsonElement item, string path, ContentReader reader)
    {
        if (!reader.ExpectObject(item, path)) return null;
        var kind = string.Empty;
        if (!reader.TryString(item, path, "kind", ref kind, required: true)) return null;
        // The file's kind must equal the class name exactly, case included. Renaming a reward
        // class therefore changes the file format, and files that use the old name fall through to
        // the default case.
        switch (kind)
        {
            case nameof(CurrencyReward):
                {
                    // Known fields are checked inside each case because each kind allows different
                    // ones.
                    reader.CheckKnownFields(item, path, "kind", "currencies", "analyticsSource");
                    var reward = new CurrencyReward();
                    if (!reader.TryString(item, path, "analyticsSource", ref reward.analyticsSource) | !reader.TryArray(item, path, "currencies", out var array, required: true)) return null;
                    var amounts = new List<CurrencyAmount>();
                    var index = 0;
                    foreach (var entry in array.EnumerateArray())
                    {
                        var amount = ReadAmount(entry, ContentReader.Index(ContentReader.Join(path, "currencies"), index++), reader, min: 1);
                        // One bad amount refuses the entire reward, so no reward is built from
                        // only part of its currencies.
                        if (amount == null) return null;
                        amounts.Add(amount);
                    }
                    reward.currencies = amounts.ToArray();
                    return reward;
                }
            case nameof(LivesReward):
                {
                    reader.CheckKnownFields(item, path, "kind", "livesAmount");
                    var reward = new LivesReward();
                    return reader.TryInt(item, path, "livesAmount", ref reward.livesAmount, min: 1) ? reward : null;
                }
            case nameof(LivesInfiniteModeReward):
                {
                    reader.CheckKnownFields(item, path, "kind", "durationInMinutes");
                    var reward = new LivesInfiniteModeReward();
                    // The duration runs from 1 minute to 525600, which is 365 days x 24 hours x 60
                    // minutes.
                    return reader.TryFloat(item, path, "durationInMinutes", ref reward.durationInMinutes, min: 1f, max: 525600f) ? reward : null;
                }
            case nameof(LivesMaxLivesReward):
                {
                    reader.CheckKnownFields(item, path, "kind", "maxLivesAmount");
                    var reward = new LivesMaxLivesReward();
                    return reader.TryInt(item, path, "maxLivesAmount", ref reward.maxLivesAmount, min: 1) ? reward : null;
                }
            case nameof(SkinReward):
                {
                    reader.CheckKnownFields(item, path, "kind", "skinID", "autoSelect");
                    var reward = new SkinReward();
                    return reader.TryString(item, path, "skinID", ref reward.skinID, required: true) & reader.TryBool(item, path, "autoSelect", ref reward.autoSelect) ? reward : null;
                }
            case nameof(NoAdsReward):
                {
                    reader.CheckKnownFields(item, path, "kind", "disableAdsForever", "disableSeconds", "disableOfferIfNoAdsPurchased");
                    var reward = new NoAdsReward();
                    // None of the three fields is required, so a reward with only its kind is
                    // valid and keeps the initial values of NoAdsReward.
                    var ok = reader.TryBool(item, path, "disableAdsForever", ref reward.disableAdsForever)
                        & reader.TryFloat(item, path, "disableSeconds", ref reward.disableSeconds, min: 0f)
                        & reader.TryBool(item, path, "disableOfferIfNoAdsPurchased", ref reward.disableOfferIfNoAdsPurchased);
                    return ok ? reward : null;
                }
            default:
                reader.Error(ContentReader.Join(path, "kind"), $"\"{kind}\" is not a reward kind.");
                return null;
        }
    }

    /// <summary>
    /// The caller sets the lowest amount: 1 for a currency reward, 0 for an offer price, so a price
    /// of 0 is valid while a reward entry of 0 is refused.
    /// </summary>
    private static CurrencyAmount? ReadAmount(JsonElement element, string path, ContentReader reader, int min)
    {
        if (!reader.ExpectObject(element, path)) return null;
        reader.CheckKnownFields(element, path, "currencyType", "amount");
        var amount = new CurrencyAmount();
        // TryInt would accept an absent amount and leave the initial value in place, so presence
        // is tested first. A missing currencyType is allowed and keeps its initial value.
        if (!element.TryGetProperty("amount", out _))
        {
            reader.Error(path, "an amount needs \"amount\".");
            return null;
        }
        return reader.TryEnum(element, path, "currencyType", ref amount.currencyType) & reader.TryInt(element, path, "amount", ref amount.amount, min) ? amount : null;
    }

    private static RewardContent.Offer? ReadOffer(JsonElement element, string path, ContentReader reader, RewardContent content)
    {
        if (!reader.ExpectObject(element, path)) return null;
        reader.CheckKnownFields(element, path, "kind", "id", "set", "label", "price", "timerDurationInMinutes", "disableAfterPurchase");
        // Values used when the field is absent: a Timer offer, with a period of 240 minutes, which
        // is 4 hours.
        var kind = RewardContent.OfferKind.Timer;
        string id = string.Empty, setId = string.Empty, label = string.Empty;
        var minutes = 240f;
        var disable = false;
        var ok = reader.TryEnum(element, path, "kind", ref kind) & reader.TryString(element, path, "id", ref id, required: true)
            & reader.TryString(element, path, "set", ref setId, required: true) & reader.TryString(element, path, "label", ref label)
            & reader.TryFloat(element, path, "timerDurationInMinutes", ref minutes, min: 1f, max: 525600f)
            & reader.TryBool(element, path, "disableAfterPurchase", ref disable);
        // An offer without "price" keeps this new CurrencyAmount. A written price that ReadAmount
        // refuses turns it to null, and the offer is skipped.
        CurrencyAmount? price = new();
        if (element.TryGetProperty("price", out var priceElement))
        {
            price = ReadAmount(priceElement, ContentReader.Join(path, "price"), reader, min: 0);
            ok &= price != null;
        }
        if (!ok || price == null)
        {
            reader.Error(path, "the offer is skipped.");
            return null;
        }
        // Looks only among the sets that were kept, so an offer is also dropped when ReadSet
        // refused its set. Offers that name the same id share one RewardsSet object, and a change
        // to it shows in all of them.
        if (!content.Sets.TryGetValue(setId, out var set))
        {
            reader.Error(ContentReader.Join(path, "set"), $"no reward set \"{setId}\"; the offer is skipped.");
            return null;
        }
        return new RewardContent.Offer(kind, id, set, label, price, minutes, disable);
    }
}
