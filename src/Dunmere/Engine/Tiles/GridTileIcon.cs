/*
 * Keeps the icons requested for one object by key and shows a copy of the template of the entry
 * with the highest priority. SetIcon and RemoveIcon change the table and call RefreshCurrentIcon
 * when the change can affect the winner; that method picks the entry and swaps the object through
 * DestroyCurrentIcon and ShowIcon. ShowIcon parents the copy to this object and places it from the
 * renderer's bounds. The component also listens to its GridTile's HiddenEvent so that the icon can
 * vanish with the tile. Without a tile or renderer it still works, with simpler placement.
 */
using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>Shows the highest-priority one of the icons requested for a tile above it.</summary>
public class GridTileIcon : Component
{
    /// <summary>
    /// Plain integers compared by size in RefreshCurrentIcon, so values between these steps work
    /// too.
    /// </summary>
    public const int HighestPriority = 1000;
    public const int HighPriority = 100;
    public const int NormalPriority = 0;
    public const int LowPriority = -100;
    public const int LowestPriority = -1000;

    /// <summary>One requested icon.</summary>
    public sealed class IconInfo
    {
        public string Key = string.Empty;
        /// <summary>
        /// An entry with a null template can still win; the top place is then taken and no icon is
        /// drawn.
        /// </summary>
        public SceneObject? Template;
        public int Priority;
        public Action<SceneObject>? Action;
        public DUNEnums.BuildingIcon IconType;
        /// <summary>
        /// When true, OnGridTileHiddenChanged leaves the icon's visibility alone.
        /// </summary>
        public bool ManageOwnHiddenState;
    }

    SceneObject? _icon;
    SpriteRenderer? _iconRenderer;
    Collider2D? _iconCollider2D;
    public Dictionary<string, IconInfo> iconInfos = new(StringComparer.Ordinal);
    public IconInfo? currentIconInfo;
    GridTile? _tile;
    /// <summary>
    /// This object's own renderer, not the icon's; its bounds decide where the icon sits.
    /// </summary>
    Renderer? _renderer;

    /// <summary>The icon object shown now, or null.</summary>
    public SceneObject? Icon => _icon;

    protected override void OnCreated()
    {
        _tile = GetComponent<GridTile>();
        _renderer = GetComponent<Renderer>();
        if (_tile != null)
            _tile.HiddenEvent += OnGridTileHiddenChanged;
    }

    protected override void OnStarted()
    {
    }

    protected override void OnDestroyed()
    {
        // Undoes the subscription made in OnCreated, so the tile does not go on calling a
        // destroyed component.
        if (_tile != null)
            _tile.HiddenEvent -= OnGridTileHiddenChanged;
    }

    /// <summary>The object's icon component, added when missing.</summary>
    public static GridTileIcon Instance(Component component) => Instance(component.SceneObject);

    public static GridTileIcon Instance(SceneObject target) => target.GetComponent<GridTileIcon>() ?? target.AddComponent<GridTileIcon>();

    public virtual void SetIcon(string key, DUNEnums.BuildingIcon iconType, SceneObject? template, int priority) =>
        SetIcon(key, iconType, template, priority, null);

    public virtual void SetIcon(string key, DUNEnums.BuildingIcon iconType, SceneObject? template, int priority, Action<SceneObject>? action)
    {
        if (string.IsNullOrEmpty(key))
            throw new ArgumentException("Key can't be null or empty.", nameof(key));
        if (iconInfos.TryGetValue(key, out IconInfo? info))
        {
            // Repeating an identical request ends here. Delegates are equal when target and method
            // match, so the same method passed twice counts as unchanged.
            if (ReferenceEquals(info.Template, template) && info.Priority == priority && Equals(info.Action, action))
                return;
            info.Template = template;
            info.Action = action;
            info.Priority = priority;
        }
        else
        {
            info = new IconInfo
            {
                Key = key,
                Template = template,
                Priority = priority,
                Action = action,
                IconType = iconType,
                ManageOwnHiddenState = GetComponent<CashProfitIcon>() != null,
            };
            iconInfos[key] = info;
        }
        // A new entry below the current priority cannot win, so no search is needed. The current
        // entry itself must be checked again: if it drops from 100 to 0 while another stands at
        // 50, the other takes over.
        if (currentIconInfo is null || ReferenceEquals(info, currentIconInfo) || priority >= currentIconInfo.Priority)
            RefreshCurrentIcon();
    }

    /// <summary>
    /// An unknown key is ignored, and removing an entry that is not shown leaves the display as it
    /// is.
    /// </summary>
    public virtual void RemoveIcon(string key)
    {
        if (string.IsNullOrEmpty(key))
            throw new ArgumentException("Key can't be null or empty.", nameof(key));
        if (iconInfos.Remove(key, out IconInfo? removed) && ReferenceEquals(removed, currentIconInfo))
            RefreshCurrentIcon();
    }

    public virtual void RefreshCurrentIcon()
    {
        IconInfo? best = null;
        foreach (IconInfo info in iconInfos.Values)
        {
            // The strict comparison keeps the first entry met when priorities tie; the tie is only
            // logged.
            if (best is null || info.Priority > best.Priority)
            {
                best = info;
            }
            else if (info.Priority == best.Priority)
            {
                Log.Warning("Multiple icons with the same priority are set on tile " + (_tile != null ? _tile.ToString() : SceneObject.Name));
            }
        }
        if (ReferenceEquals(best, currentIconInfo))
            return;
        if (best is null)
        {
            DestroyCurrentIcon();
        }
        else if (currentIconInfo is null || !ReferenceEquals(best.Template, currentIconInfo.Template))
        {
            // The old object goes first, because ShowIcon overwrites the fields that refer to it.
            DestroyCurrentIcon();
            if (best.Template != null)
                ShowIcon(best);
        }
        currentIconInfo = best;
    }

    void ShowIcon(IconInfo info)
    {
        SceneObject? icon = TemplateObjects.Copy(info.Template!);
        if (icon == null)
            return;
        _icon = icon;
        _iconRenderer = icon.GetComponent<SpriteRenderer>();
        _iconCollider2D = icon.GetComponent<Collider2D>();
        if (_iconRenderer != null)
        {
            // A mirrored tile has an x scale of -1, which the icon inherits as a child; flipping
            // the sprite once more cancels that.
            if (_tile != null && _tile.Mirrored)
                _iconRenderer.FlipX = !_iconRenderer.FlipX;
            // Icons share the tiles' layer and take the slot between their tile and the next row of tiles.
            _iconRenderer.SortingLayerName = SortingLayers.World;
            // A one-cell tile with u + v = 5 has order 17 without an offset, so its icon gets 18
            // and the next row of tiles starts at 21.
            if (_tile != null && _tile.spriteRenderer != null)
                _iconRenderer.SortingOrder = _tile.spriteRenderer.SortingOrder + 1;
        }
        // Parenting comes before placement, since the positions set below depend on the parent.
        icon.Transform.SetParent(Transform, worldPositionStays: false);
        if (info.Action != null)
            Clickable.Instance(icon).OnClickEvent += info.Action;

        if (_renderer == null)
        {
            icon.Transform.LocalPosition = Vector3.Zero;
        }
        else
        {
            Bounds bounds = _renderer.Bounds;
            float z = bounds.Center.Z;
            IsometricGrid? grid = _tile != null ? _tile.Grid : null;
            // Moves the icon by half of one row's share of the grid's depth: a range of 10 over 10
            // + 10 rows gives 0.25.
            if (grid != null && _tile!.Element != null)
                z += (grid.zNear - grid.zFar) / (grid.sizeU + grid.sizeV) * 0.5f;
            icon.Transform.Position = new Vector3(bounds.Center.X, bounds.Center.Y + bounds.Extents.Y, z);
        }
        // HiddenEvent fires only on a change, so an icon created while the tile is already hidden
        // must be switched off here.
        if (_tile != null && _tile.Hidden)
            SetIconVisible(false);
    }

    /// <summary>
    /// Clears only the icon object and its cached components; the entry and currentIconInfo stay
    /// for the caller to handle.
    /// </summary>
    public virtual void DestroyCurrentIcon()
    {
        if (_icon != null)
            SceneObject.Destroy(_icon);
        _icon = null;
        _iconRenderer = null;
        _iconCollider2D = null;
    }

    public virtual void OnGridTileHiddenChanged(bool hidden)
    {
        if (_icon != null && currentIconInfo is { ManageOwnHiddenState: false })
            SetIconVisible(!hidden);
    }

    /// <summary>
    /// Switches the collider together with the picture, and skips whichever the template lacks.
    /// </summary>
    void SetIconVisible(bool visible)
    {
        if (_iconRenderer != null)
            _iconRenderer.Enabled = visible;
        if (_iconCollider2D != null)
            _iconCollider2D.Enabled = visible;
    }
}
