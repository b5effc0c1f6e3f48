namespace Device.Attribution;

/// <summary>
/// How the stand-in attribution service behaves: when its device id and its attribution record become
/// known (after a number of frames since the start, or of reads for a test; none for never), which record
/// it reports, and whether reporting revenue throws.
/// </summary>
public sealed record AttributionScript
{
    /// <summary>The real service takes a moment to register an install; these keep the game's waiting honest.</summary>
    public const int DefaultIdFrames = 20;
    public const int DefaultRecordFrames = 60;

    /// <summary>Counted in frames since the start when true, else in reads of the value.</summary>
    public bool CountsFrames { get; init; } = true;

    public int? IdAfter { get; init; } = DefaultIdFrames;

    public int? RecordAfter { get; init; } = DefaultRecordFrames;

    public AttributionRecord Record { get; init; } = AttributionRecord.Organic();

    public bool RevenueThrows { get; init; }

    /// <summary>For tests: the id on read number <paramref name="idAfter"/>, the record on read number <paramref name="recordAfter"/>; none for never.</summary>
    public static AttributionScript AfterPolls(int? idAfter, int? recordAfter) =>
        new() { CountsFrames = false, IdAfter = idAfter, RecordAfter = recordAfter };
}
