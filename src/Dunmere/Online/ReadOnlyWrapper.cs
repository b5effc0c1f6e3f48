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
    /// <summary>The template every wrapped tile is built from; a copy looks like the source wrapped last.</summary>
    public const string TemplateName = "ReadOnlyWrapper";

    sealed class RunState
    {
        public ReadOnlyWrapper? _lastWrapped;
    }

    static RunState InScope => Scoped<RunState>.Value;

    // The builder copies a template through its registered factory, not from the object handed over, so
    // the factory takes the look of the wrapper that was wrapped last: the grid builds right after that.
    static ref ReadOnlyWrapper? _lastWrapped => ref InScope._lastWrapped;

    public SpriteRenderer? mainSprite;
    public SpriteRenderer? bottomSprite;
    public Animator? mainAnimator;
    public GridTile? tile;

    /// <summary>The template this wrapper looks like now; none before its first wrap.</summary>
    public SceneObject? Source { get; private set; }

    /// <summary>Registers the wrapper's template with the engine once.</summary>
    public static void Register() => Templates.RegisterOnce([TemplateName], static _ => Build());

    /// <summary>
    /// A new wrapper: a tile with a main and a bottom sprite and an animator, and no state of its own to
    /// save, click or count. Made while a wrapper has been wrapped, it takes that wrapper's source.
    /// </summary>
    public static SceneObject Build()
    {
        var o = new SceneObject(TemplateName);
        o.SetActive(false);
        GridTile tile = o.AddComponent<GridTile>();
        // One cell until a source gives it its footprint: a tile of no cells may not wake.
        (tile.gridSizeU, tile.gridSizeV) = (1, 1);
        SpriteRenderer main = o.AddComponent<SpriteRenderer>();
        main.SortingLayerName = SortingLayers.World;
        tile.spriteRenderer = main;
        var bottomObject = new SceneObject("Bottom", o.Transform);
        SpriteRenderer bottom = bottomObject.AddComponent<SpriteRenderer>();
        bottom.SortingLayerName = SortingLayers.Ground;
        tile.bottomRenderer = bottom;
        ReadOnlyWrapper wrapper = o.AddComponent<ReadOnlyWrapper>();
        wrapper.tile = tile;
        wrapper.mainSprite = main;
        wrapper.bottomSprite = bottom;
        wrapper.mainAnimator = o.AddComponent<Animator>();
        wrapper.mainAnimator.Enabled = false;
        if (_lastWrapped != null && _lastWrapped.Source != null)
            wrapper.WrapAround(_lastWrapped.Source);
        o.SetActive(true);
        return o;
    }

    /// <summary>Turns this wrapper into a look-alike of the template; a template without a grid tile leaves it as it was.</summary>
    public void WrapAround(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        GridTile? from = template.GetComponent<GridTile>();
        GridTile? to = tile ?? GetComponent<GridTile>();
        if (from == null || to == null)
            return;
        Source = template;
        _lastWrapped = this;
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

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_lastWrapped, this))
            _lastWrapped = null;
        base.OnDestroyed();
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
