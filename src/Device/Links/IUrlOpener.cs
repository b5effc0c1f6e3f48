namespace Device.Links;

/// <summary>Opens a link outside the game (the store page, a help page).</summary>
public interface IUrlOpener
{
    /// <summary>Opens the link; false when it is refused (see <see cref="UrlPolicy"/>) or could not be opened.</summary>
    bool Open(string url);
}
