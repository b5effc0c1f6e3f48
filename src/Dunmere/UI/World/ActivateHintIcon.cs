using System.Numerics;
using Stage;
using VARNEEngine;

/// <summary>
/// The sign above a building that waits for its activation: a tap on it opens the building popup on
/// the activation. The sign stays; the building takes it away once it is activated or activating.
/// </summary>
public class ActivateHintIcon : Icon
{
    /// <inheritdoc/>
    protected override void OnCreated()
    {
        // The sign is tapped where it is drawn.
        if (GetComponent<Collider2D>() == null && GetComponent<SpriteRenderer>()?.Sprite is { } sprite)
        {
            BoxCollider2D box = SceneObject.AddComponent<BoxCollider2D>();
            box.Size = sprite.Size;
            box.Offset = new Vector2((0.5f - sprite.Pivot.X) * sprite.Size.X, (0.5f - sprite.Pivot.Y) * sprite.Size.Y);
        }
        ClickHandler = Clickable.Instance(SceneObject);
        ClickHandler.OnClickEvent += OnIconClicked;
    }

    public override void OnIconClicked(SceneObject clicked)
    {
        if (Transform.Parent?.SceneObject.GetComponent<DUNBuilding>() is not { } building)
            return;
        PopupManager.InstanceIfAvailable?.RequestFirstPopup(typeof(BuildingPopupState), opened =>
        {
            if (opened is BuildingPopupState popup && building)
                popup.SetBuildingAndContent(building, DUNEnums.BuildingPopupContent.Activate);
        });
    }
}
