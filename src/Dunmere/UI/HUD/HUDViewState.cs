/// <summary>What the HUD shows: its widget groups appear when the flag is in their mask.</summary>
[Flags]
public enum HUDViewState
{
    Island = 1,
    Confirm = 2,
    WorldMap = 4,
    Visiting = 8,
}
