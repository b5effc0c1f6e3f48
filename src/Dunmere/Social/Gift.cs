using VARNE.Cloud.Extensions;

namespace VARNE.Cloud;

/// <summary>A gift; its stored form is also the data of the message that carries it.</summary>
public sealed class Gift : IGift
{
    public Gift()
    {
    }

    public Gift(string id, string senderName, string type, long amount)
    {
        GiftId = id ?? string.Empty;
        SenderName = senderName ?? string.Empty;
        Type = type ?? string.Empty;
        Amount = amount;
    }

    public string GiftId { get; private set; } = string.Empty;

    public string SenderName { get; private set; } = string.Empty;

    public string Type { get; private set; } = string.Empty;

    public long Amount { get; private set; }

    public Dictionary<string, object?> ToStorage() => new()
    {
        ["id"] = GiftId,
        ["senderName"] = SenderName,
        ["type"] = Type,
        ["amount"] = Amount,
    };

    /// <summary>Reads the texts (empty when missing) and the amount (0 when missing; a number decoded as a double is taken too).</summary>
    public void FromStorage(Dictionary<string, object?>? dictionary)
    {
        if (dictionary == null)
            return;
        GiftId = dictionary.GetString("id", string.Empty) ?? string.Empty;
        SenderName = dictionary.GetString("senderName", string.Empty) ?? string.Empty;
        Type = dictionary.GetString("type", string.Empty) ?? string.Empty;
        Amount = dictionary.GetLong("amount", 0);
    }

    public static Gift FromData(Dictionary<string, object?> data)
    {
        var gift = new Gift();
        gift.FromStorage(data);
        return gift;
    }

    public override string ToString() => $"Gift({GiftId}, {Type} {Amount} from {SenderName})";
}
