using System.Globalization;
using Stage;
using VARNEEngine;

/// <summary>
/// The fixed places of the islands' special buildings ("content/special-places.csv"): where each stands
/// and which spot's land must be bought before it can be activated. A line that cannot be read is logged
/// as an error and skipped; a template without a line has no fixed place.
/// </summary>
public static class SpecialPlaces
{
    public const string AssetName = "content/special-places.csv";

    /// <summary>A template's place: its footprint's index and the offset from there to its unlock spot.</summary>
    public readonly record struct Place(int U, int V, int UnlockU, int UnlockV);

    static IReadOnlyDictionary<string, Place>? _loaded;

    /// <summary>The places read from the asset (read on first use).</summary>
    public static IReadOnlyDictionary<string, Place> All => _loaded ??= Load();

    static Dictionary<string, Place> Load()
    {
        string? text = TextAssets.Load(AssetName);
        if (text == null)
        {
            Log.Error(AssetName + ": the special buildings' places are missing; none has a fixed place.");
            return [];
        }
        var errors = new List<string>();
        Dictionary<string, Place> places = Parse(text, errors);
        foreach (string error in errors)
            Log.Error(error);
        return places;
    }

    /// <summary>The places of the table's good lines; a message for each bad one.</summary>
    public static Dictionary<string, Place> Parse(string text, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(errors);
        var places = new Dictionary<string, Place>(StringComparer.Ordinal);
        int size = DUNExpansions.BlocksU * DUNExpansions.BlockSizeU;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#') || line.StartsWith("name,", StringComparison.Ordinal))
                continue;
            string[] cells = line.Split(',');
            int[] numbers = new int[4];
            bool good = cells.Length == 5 && cells[0].Length > 0;
            for (int i = 0; good && i < 4; i++)
                good = int.TryParse(cells[i + 1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]);
            if (!good || numbers[0] < 0 || numbers[0] >= size || numbers[1] < 0 || numbers[1] >= size)
            {
                errors.Add(AssetName + ": refused the line \"" + line + "\": it needs a name, a grid index inside the island and an unlock offset.");
                continue;
            }
            places[cells[0].Trim()] = new Place(numbers[0], numbers[1], numbers[2], numbers[3]);
        }
        return places;
    }

    /// <summary>Gives a template its fixed place, or none (a negative index) when the table has none for it.</summary>
    public static void Apply(string name, ActivatableBuilding building)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (!All.TryGetValue(name, out Place place))
        {
            building.gridPositionU = -1;
            building.gridPositionV = -1;
            return;
        }
        building.gridPositionU = place.U;
        building.gridPositionV = place.V;
        if (building is DUNUnlockBuilding unlock)
        {
            unlock.unlockTileOffsetU = place.UnlockU;
            unlock.unlockTileOffsetV = place.UnlockV;
        }
    }
}
