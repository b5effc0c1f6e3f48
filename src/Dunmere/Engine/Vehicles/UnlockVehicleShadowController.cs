/*
 * Offsets the shadow by the vehicle's negated flying height and picks its sprite from how far the
 * vehicle's location moved since the last late update. It reads the vehicle's state and never
 * changes it.
 */
using System.Numerics;
using Stage;
using VARNEEngine;

/// <summary>Draws an unlock-building vehicle's shadow on the ground under it, facing the way it moves.</summary>
public class UnlockVehicleShadowController : Component
{
    public int spriteSheetSize = 1;
    public int _sizeInTilesU = 1;
    public int _sizeInTilesV = 1;
    public float spriteAnimationIndex;
    public Sprite?[] sprites = [];
    public Vector2[] spriteDirections = UnlockBuildingVehicle.DefaultSpriteDirections();
    public UnlockBuildingVehicle? _vehicle;
    /// <summary>
    /// Kept apart from the vehicle's own unit; the two have to agree for the offset to cancel the
    /// vehicle's rise.
    /// </summary>
    public Vector3 _flyingHeightUnit = new(0f, 1f, 0f);

    GridPoint _lastLocation;
    SpriteRenderer? _spriteRenderer;

    protected override void OnCreated()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        // Starting from the vehicle's present place keeps the first motion from being measured
        // from the default point.
        if (_vehicle != null)
            _lastLocation = _vehicle.Location;
    }

    protected override void OnLateUpdate()
    {
        if (_vehicle == null)
            return;
        // A height of 3 with the default unit gives (0, -3, 0).
        Transform.LocalPosition = -_flyingHeightUnit * _vehicle.FlyingHeight;
        GridPoint location = _vehicle.Location;
        if (_spriteRenderer != null)
        {
            _spriteRenderer.SortingOrder = GridTile.GetSortingOrder(new GridIndex(location), new GridSize(_sizeInTilesU, _sizeInTilesV));
            int group = UnlockBuildingVehicle.ChooseSpriteGroup(spriteDirections, sprites.Length, spriteSheetSize, location - _lastLocation);
            int i = (int)MathF.Floor(spriteAnimationIndex) + (group * spriteSheetSize);
            if (i >= 0 && i < sprites.Length)
                _spriteRenderer.Sprite = sprites[i];
        }
        _lastLocation = location;
    }
}
