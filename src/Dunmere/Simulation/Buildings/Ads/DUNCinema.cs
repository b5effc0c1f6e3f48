using System.Globalization;
using VARNEEngine;

/// <summary>The cinema: its effect makes the game clock run twice as fast.</summary>
public class DUNCinema : DUNAdBuilding<CinemaAdBuildingEffect>
{
    public override int DurationInSeconds => 900;

    public override string PopupText => string.Format(CultureInfo.CurrentCulture, Localization.GetText("watch_video_speed"), 2.0, Formatter.FormatTimeLeft((long)DurationInSeconds));
}
