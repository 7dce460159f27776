/*
 * Pairs an item id with an amount, both fixed at construction, and gives slots, gifts and view
 * models their list copying and JSON text. ListJson and CloneList keep the list order and need a
 * non-null list.
 */
using System.Globalization;
using System.Text;

namespace NuvaroSDK.Host;

/// <summary>A reward of a store slot: the canonical catalog item id and its amount.</summary>
public sealed class StoreReward
{
    public StoreReward(string itemId, int amount)
    {
        ItemId = itemId;
        Amount = amount;
    }

    public string ItemId { get; }

    public int Amount { get; }

    public StoreReward Clone() => new(ItemId, Amount);

    public RewardEntry ToEntry() => new(ItemId, Amount);

    /// <summary>A compact JSON array of {"itemId","amount"}, for example [{"itemId":"100","amount":800}].</summary>
    public static string ListJson(IReadOnlyList<StoreReward> rewards)
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < rewards.Count; i++)
        {
            // The comma goes before each item except the first, so an empty list gives [] and two
            // items get one comma.
            if (i > 0) text.Append(',');
            // Escaping keeps a quote in the id from ending the JSON string early.
            text.Append("{\"itemId\":\"").Append(Json.Escape(rewards[i].ItemId)).Append("\",\"amount\":")
                .Append(rewards[i].Amount.ToString(CultureInfo.InvariantCulture)).Append('}');
        }
        return text.Append(']').ToString();
    }

    public static List<StoreReward> CloneList(IReadOnlyList<StoreReward> rewards)
    {
        var copy = new List<StoreReward>(rewards.Count);
        foreach (var reward in rewards) copy.Add(reward.Clone());
        return copy;
    }
}
