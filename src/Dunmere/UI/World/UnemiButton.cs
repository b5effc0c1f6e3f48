using DUN.Art.UI;
using Stage;

/// <summary>
/// One option of a building's context menu, carried by the building's object in menu order: it says
/// whether the option is possible now, which picture its slot shows and what a tap does.
/// </summary>
public abstract class UnemiButton : Component
{
    VadoZeZadeZidudUvudeve? _unemiManager;

    public VadoZeZadeZidudUvudeve? unemiManager => _unemiManager ??= VadoZeZadeZidudUvudeve.InstanceIfAvailable;

    public abstract string image { get; }

    public virtual bool OptionPossible => true;

    public virtual void OnClick(SceneObject clicked)
    {
    }

    /// <summary>Gives the slot this option's picture.</summary>
    public virtual void Show(SceneObject buttonObject)
    {
        ArgumentNullException.ThrowIfNull(buttonObject);
        if (buttonObject.GetComponent<SpriteRenderer>() is { } r && UIAtlas.Has(image))
            r.Sprite = UIAtlas.Get(image);
    }
}
