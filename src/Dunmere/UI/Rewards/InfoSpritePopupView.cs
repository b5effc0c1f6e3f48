/*
 * Shows what InfoSpritePopupState.UpdateInfo hands over: texts first, then the atlas picture, then
 * the sprite, and the layout last. A close click goes back through the state, which holds the
 * close action.
 */
using DUN;
using Stage;
using Stage.Widgets;

/// <summary>
/// The info-sprite popup's view: an atlas picture by name or a sprite, fitted into <see cref="maxSize"/>,
/// a title and a body that sits beside the picture or, without one, in the middle.
/// </summary>
public class InfoSpritePopupView : PopupBaseView
{
    public Label? bodyLabel;
    public Label? titleLabel;
    public EngineSpriteWidget? frontIconSprite;
    public EngineSpriteWidget? backIconSprite;
    public SpriteWidget? atlasSprite;
    public CenteredContainer? BodyContainer;
    public EncapsulatingScaler? BackgroundScaler;
    /// <summary>
    /// Only the width and height matter as the limit for both kinds of picture.
    /// </summary>
    public Rect maxSize = new(0, 0, 220, 220);

    InfoSpritePopupState? Info => State as InfoSpritePopupState;

    /// <inheritdoc/>
    public override void OnCloseClicked()
    {
        // Runs before the base handler: the state hands its pending action to ClosePopup and
        // clears it, so a second call finds none.
        Info?.CloseButton();
        base.OnCloseClicked();
    }

    public void UpdateInfo(string? atlasSpriteName, Sprite? sprite, string? title, string? body)
    {
        UITools.SetActive(titleLabel?.SceneObject, !string.IsNullOrEmpty(title));
        if (titleLabel != null)
            PopupKit.SetText(titleLabel, title);
        if (bodyLabel != null)
        {
            PopupKit.SetText(bodyLabel, body);
            bool picture = !string.IsNullOrEmpty(atlasSpriteName) || sprite != null;
            bodyLabel.Pivot = picture ? Pivot.Left : Pivot.Center;
            bodyLabel.Alignment = picture ? TextAlignment.Left : TextAlignment.Center;
        }
        // A copy that is set to null when the atlas lacks the name, so the check below hides the
        // widget instead of leaving an earlier picture visible.
        string? name = atlasSpriteName;
        if (!string.IsNullOrEmpty(name) && atlasSprite != null)
        {
            if (atlasSprite.HasSprite(name))
            {
                atlasSprite.SpriteName = name;
                Rect fitted = DUNUtilities.ScaleSprite(maxSize, atlasSprite.Sprite!);
                atlasSprite.SetSize(RoundEven(fitted.Width), RoundEven(fitted.Height));
            }
            else
            {
                Log.Error("Could not find a sprite with key \"" + name + "\"");
                name = null;
            }
        }
        UITools.SetActive(atlasSprite?.SceneObject, !string.IsNullOrEmpty(name));
        if (sprite != null && frontIconSprite != null)
        {
            frontIconSprite.Sprite = sprite;
            Rect fitted = DUNUtilities.ScaleSprite(maxSize, sprite);
            frontIconSprite.SetSize(RoundEven(fitted.Width), RoundEven(fitted.Height));
        }
        UITools.SetActive(frontIconSprite?.SceneObject, sprite != null);
        // A single sprite needs only the front widget, so the back one is switched off on each
        // update.
        if (backIconSprite != null)
            backIconSprite.Enabled = false;
        // Comes last because the texts, the body's pivot and the picture sizes have to be final
        // before the layout is worked out.
        BodyContainer?.Reposition();
        BackgroundScaler?.Reposition();
    }

    /// <summary>
    /// Halves go to the even neighbour: 110.5 gives 110 and 111.5 gives 112.
    /// </summary>
    static int RoundEven(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
}
