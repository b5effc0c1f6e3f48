using Stage;

/// <summary>The HUD state; here only the crane and bulldozer buttons' badges.</summary>
public class HUDState : Component
{
    /// <summary>The shown badge text; null while the badge is hidden.</summary>
    public string? CraneBadge { get; private set; }

    public void SetCraneBadge(int count) =>
        CraneBadge = count <= 0 ? null : count.ToString(System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>The number on the bulldozer button's badge.</summary>
    public int BulldozerBadge { get; private set; }

    public void SetBulldozerBadge(int count) => BulldozerBadge = count;
}
