namespace VARNE.Cloud;

/// <summary>What the social inbox shows after a refresh: the received, unclaimed gifts.</summary>
public sealed class Inbox
{
    public Inbox(List<IGift> gifts) => gifts_ = gifts ?? [];

#pragma warning disable IDE1006 // the member keeps the name its callers know
    public List<IGift> gifts
    {
        get => gifts_;
        set => gifts_ = value ?? [];
    }
#pragma warning restore IDE1006

    List<IGift> gifts_;
}
