/// <summary>The HUD's view: it stays open under popups and opens without the popup sound.</summary>
public class HUDView : GUIView
{
    /// <inheritdoc/>
    public override bool ShouldPlayPopupSfx => false;
}
