using Stage;

public partial class HUDState : Component
{
    /// <summary>The number on the bulldozer button's badge.</summary>
    public int BulldozerBadge { get; private set; }

    public void SetBulldozerBadge(int count) => BulldozerBadge = count;
}
