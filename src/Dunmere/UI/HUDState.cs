using Stage;

/// <summary>The HUD state; here only the crane button's badge.</summary>
public class HUDState : Component
{
    /// <summary>The shown badge text; null while the badge is hidden.</summary>
    public string? CraneBadge { get; private set; }

    public void SetCraneBadge(int count) =>
        CraneBadge = count <= 0 ? null : count.ToString(System.Globalization.CultureInfo.CurrentCulture);
}
