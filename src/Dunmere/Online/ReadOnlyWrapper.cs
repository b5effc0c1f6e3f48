using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The one tile a visited island's read-only grid builds every building from: before each build it takes
/// the footprint, sprites and animation of the real template, so the copy looks like it and only draws
/// and animates. The grid builds right after each <see cref="WrapAround"/>, so every built tile keeps the
/// state of its own source.
/// </summary>
public class ReadOnlyWrapper : Component
{
    public SpriteRenderer? mainSprite;
    public SpriteRenderer? bottomSprite;
    public Animator? mainAnimator;
    public GridTile? tile;

    /// <summary>Turns this wrapper into a look-alike of the template; a template without a grid tile leaves it as it was.</summary>
    public void WrapAround(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        GridTile? from = template.GetComponent<GridTile>();
        GridTile? to = tile ?? GetComponent<GridTile>();
        if (from == null || to == null)
            return;
        to.gridSizeU = from.gridSizeU;
        to.gridSizeV = from.gridSizeV;
        to.canMirror = from.canMirror;
        to.offset = from.offset;
        to.orderOffset = from.orderOffset;
        to.fixedOrder = from.fixedOrder;
        to.requiredGridType = from.requiredGridType;
        to.canHide = from.canHide;
        CopySprite(from.spriteRenderer, mainSprite ?? to.spriteRenderer);
        CopyAnimator(template.GetComponent<Animator>() ?? template.GetComponentInChildren<Animator>(), mainAnimator);
        CopySprite(from.bottomRenderer, bottomSprite ?? to.bottomRenderer);
    }

    static void CopySprite(SpriteRenderer? source, SpriteRenderer? target)
    {
        if (target == null)
            return;
        if (source != null)
        {
            target.Enabled = true;
            target.Sprite = source.Sprite;
            target.Color = source.Color;
        }
        else
        {
            target.Sprite = null;
            target.Color = Color.White;
            target.Enabled = false;
        }
    }

    static void CopyAnimator(Animator? source, Animator? target)
    {
        if (target == null)
            return;
        if (source != null)
        {
            target.Enabled = true;
            target.Controller = source.Controller;
            target.Speed = source.Speed;
            target.UseUnscaledTime = source.UseUnscaledTime;
        }
        else
        {
            // An empty, still animator: the previous source's animation must not carry over.
            target.Controller = null;
            target.UseUnscaledTime = false;
            target.Enabled = false;
        }
    }
}
