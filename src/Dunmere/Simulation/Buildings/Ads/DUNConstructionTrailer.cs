using VARNEEngine;

/// <summary>The construction trailer: its effect lends the city one more crane.</summary>
public class DUNConstructionTrailer : DUNAdBuilding<ConstructionTrailerAdBuildingEffect>
{
    public override int DurationInSeconds => 900;

    public override string PopupText => string.Format(Localization.GetText("watch_video_crane"), Formatter.FormatTimeLeft((long)DurationInSeconds));
}
