namespace VARNE.Storage;

/// <summary>
/// All of the game's persistent values: one storage object per lifecycle, each owning one root map that
/// is loaded from the newest readable save file of its folder and written back on save.
/// </summary>
public partial class Storage
{
}
