/// <summary>The nine islands of the game world; the values are stored wherever an island is persisted.</summary>
public enum Island
{
    None = -1,
    MainIsland = 0,
    Mediterranean = 1,
    Snow = 2,
    Forest = 3,
    Farmer = 4,
    Archipelago = 5,
    Luxury = 6,
    Organic = 7,
    Desert = 8,
    Count = 9,
}
