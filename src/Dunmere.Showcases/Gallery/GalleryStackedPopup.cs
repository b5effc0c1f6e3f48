namespace DUN;

/// <summary>Opens a second generic popup straight over the first, as screens that switch the machine themselves do.</summary>
internal static class GalleryStackedPopup
{
    public static void Open(GameUIBuilder ui)
    {
        // The info popup opened from the HUD; this one is a second object of another class, stacked on it.
        if (ui.Fsm.GetState<GalleryPopupState>() is { } second)
        {
            ui.Fsm.SwitchState(second);
            second.UpdateInfo("option_demolish", null, "Quit the tutorial?", "You can always find help in the settings.",
                Localization.GetText("ok"), Localization.GetText("cancel"), null, null, null, true);
        }
    }
}
