namespace Stage;

/// <summary>
/// Base of everything that draws: a sorting layer and order, a material and world bounds. Every camera
/// draws the enabled renderers on active objects whose bounds it sees, ordered by
/// <see cref="DrawOrder"/>: sorting layer, sorting order, z of the bounds' centre (farther, larger z,
/// first), creation order.
/// </summary>
public abstract class Renderer : Component
{
    string _layerName = SortingLayers.World;
    int _layerIndex = SortingLayers.DefaultIndex;
    Material _material = Material.SpriteDefault;

    /// <summary>The renderer's place in creation order, which breaks every other tie.</summary>
    internal uint Sequence { get; private set; }

    internal bool InRegistry { get; set; }

    // The registry's bookkeeping: the place in its list, the bucket, and the cached world bounds.
    internal int RegistryIndex;
    internal RendererCell? Cell;
    internal int CellSlot = -1;
    internal RendererRegistry.Placement Where;
    internal bool BoundsQueued;
    internal float BoundsXMin, BoundsXMax, BoundsYMin, BoundsYMax, BoundsZ;

    /// <summary>The next renderer on the same object, for the transform to tell of a move.</summary>
    internal Renderer? NextOnObject;

    /// <summary>
    /// True when the bounds depend only on the transform and on properties that call
    /// <see cref="BoundsChanged"/>, so the registry may cache them; otherwise they are measured every view.
    /// </summary>
    internal virtual bool CachesBounds => false;

    /// <summary>Tells the registry the cached bounds, key or visibility are out of date.</summary>
    internal void BoundsChanged()
    {
        if (InRegistry && CachesBounds)
            RendererRegistry.QueueBoundsChanged(this);
    }

    /// <summary>The sorting layer by name (see <see cref="SortingLayers"/>); unknown names draw on World with a warning.</summary>
    public string SortingLayerName
    {
        get => _layerName;
        set
        {
            _layerIndex = SortingLayers.IndexOf(value);
            _layerName = SortingLayers.Names[_layerIndex];
            BoundsChanged();
        }
    }

    /// <summary>The sorting layer's index in the drawing order of layers.</summary>
    public int SortingLayerIndex => _layerIndex;

    /// <summary>Order within the layer: larger draws later, over smaller.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
                return;
            _sortingOrder = value;
            BoundsChanged();
        }
    }

    int _sortingOrder;
    int _cameraLayer;

    /// <summary>
    /// Which cameras see it: a camera draws the renderer when bit <see cref="CameraLayer"/> is set in
    /// its <see cref="Camera.CullingMask"/> (0 to 31; 0 by default). Lets a UI camera draw only the UI.
    /// </summary>
    public int CameraLayer
    {
        get => _cameraLayer;
        set
        {
            if (_cameraLayer == value)
                return;
            _cameraLayer = value;
            BoundsChanged();
        }
    }

    /// <summary>The material (the default sprite material unless set; null sets it back).</summary>
    public Material Material
    {
        get => _material;
        set => _material = value ?? Material.SpriteDefault;
    }

    /// <summary>The box the renderer covers in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>
    /// Adds the renderer's triangles for a camera. Called by the draw step only, once per camera that
    /// sees the renderer, in drawing order; renderers outside Stage override it too.
    /// </summary>
    protected internal abstract void Draw(DrawContext context);

    /// <summary>Registers for drawing. Subclasses that override it must call the base.</summary>
    protected override void OnCreated()
    {
        Sequence = RendererRegistry.Add(this);
        Transform.AttachRenderer(this);
    }

    /// <summary>Leaves the drawing list. Subclasses that override it must call the base.</summary>
    protected override void OnDestroyed()
    {
        RendererRegistry.Remove(this);
        Transform.DetachRenderer(this);
    }

    /// <summary>The shader kind of the material.</summary>
    internal ShaderKind ShaderKind => _material.Shader.Kind;
}
