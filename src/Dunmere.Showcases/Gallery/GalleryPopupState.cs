namespace DUN;

/// <summary>A second generic popup of the gallery, of its own class so it can stand on the first.</summary>
public sealed class GalleryPopupState : GenericPopupState
{
}
