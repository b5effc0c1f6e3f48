using VARNE.Storage;

namespace VARNE.Cloud;

/// <summary>A gift between friends: its id, who sent it, what kind it is and how much.</summary>
public interface IGift : IStorable
{
    string GiftId { get; }

    string SenderName { get; }

    string Type { get; }

    long Amount { get; }
}
