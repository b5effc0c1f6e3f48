/// <summary>A reward that lasts a while (an XP boost, free buildings); the goals decide when it is active.</summary>
public class OngoingReward
{
    public bool IsActive { get; set; } = true;
}
