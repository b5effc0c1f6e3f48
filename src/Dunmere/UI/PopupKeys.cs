/// <summary>
/// The localisation keys the core popups and their helpers show, with their English text: the
/// localisation tables take them in, and a scene without the tables (the popup gallery) falls back on
/// them.
/// </summary>
public static class PopupKeys
{
    public static IReadOnlyDictionary<string, string> English { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["ok"] = "OK",
        ["cancel"] = "Cancel",
        ["build"] = "Build",
        ["too_many_builds"] = "All {0} cranes are busy. Hire an extra crane to build this now?",
        ["hire_extra_crane"] = "Hire crane",
        ["popupgallery_okcancel_title"] = "Demolish?",
        ["popupgallery_okcancel_body"] = "Do you really want to demolish this building? You get nothing back for it.",
        ["popupgallery_info_title"] = "Did you know?",
        ["popupgallery_info_body"] = "Houses bring people to your island. People need jobs and happiness to stay.",
        ["popupgallery_stacked_title"] = "Quit the tutorial?",
        ["popupgallery_stacked_body"] = "You can always find help in the settings.",
        ["popupgallery_confirm_hint"] = "Drag the building to a free place and tap OK",
    };
}
