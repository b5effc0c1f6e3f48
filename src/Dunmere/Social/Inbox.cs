namespace VARNE.Cloud;

/// <summary>What the social inbox shows after a refresh: the received, unclaimed gifts.</summary>
public sealed class Inbox
{
    public Inbox(List<IGift> gifts) => this.gifts = gifts ?? [];

    public List<IGift> gifts { get; set; }
}
