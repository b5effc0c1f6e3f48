using VARNEEngine;

/// <summary>The bank: its effect makes every profit collection of the city pay twice.</summary>
public class DUNBank : DUNAdBuilding<BankAdBuildingEffect>
{
    public override int DurationInSeconds => 900;

    public override string PopupText => string.Format(Localization.GetText("watch_video_collect"), 2, Formatter.FormatTimeLeft((long)DurationInSeconds));
}
