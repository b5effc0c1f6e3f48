using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// The generic popup's view: a picture (an atlas sprite by name, a sprite object or a building's front
/// and back pictures), a title, a body and up to two buttons laid out by a grid, and a close button shown
/// only while the popup may be dismissed. <see cref="GenericPopupBuilder"/> builds it.
/// </summary>
public class GenericPopupView : PopupBaseView
{
    public Button? GreenButton { get; set; }

    public Button? RedButton { get; set; }

    public Label? BodyLabel { get; set; }

    public Label? TitleLabel { get; set; }

    /// <summary>The object shown with the title (its ribbon); the title label's own object when unset.</summary>
    public SceneObject? TitleObject { get; set; }

    public EngineSpriteWidget? FrontIconSprite { get; set; }

    public EngineSpriteWidget? BackIconSprite { get; set; }

    public SpriteWidget? AtlasSprite { get; set; }

    public Button? CloseButton { get; set; }

    /// <summary>Lays the shown buttons out side by side.</summary>
    public Grid? Grid { get; set; }

    /// <summary>Where the body's text starts beside a picture (its left edge), and its width there.</summary>
    public (float X, int Width) BodyBesidePicture { get; set; } = (-60, 380);

    /// <summary>The body's width without a picture.</summary>
    public int BodyWidth { get; set; } = 620;

    /// <summary>The rectangle pictures are fitted into.</summary>
    public Rect MaxSize { get; set; } = new(0, 0, 220, 220);

    public bool Dismissable { get; set; }

    public GenericPopupState? GenericState => State as GenericPopupState;

    public void OnGreenButtonClicked()
    {
        if (GenericState is { Closed: false } state)
            state.GreenButton();
    }

    public void OnRedButtonClicked()
    {
        if (GenericState is { Closed: false } state)
            state.RedButton();
    }

    /// <inheritdoc/>
    public override void OnCloseClicked()
    {
        GenericState?.CloseButton();
        base.OnCloseClicked();
    }

    /// <inheritdoc/>
    public override void OnBlackOverlayClicked()
    {
        if (Dismissable)
            OnCloseClicked();
    }

    /// <summary>Fills the view; an empty text hides its title or button.</summary>
    public void UpdateInfo(string? atlasIcon, Sprite? icon, string? title, string? bodytext, string? greentext, string? redtext, bool dismissable)
    {
        Dismissable = dismissable;
        UITools.SetActive(TitleObject ?? TitleLabel?.SceneObject, !string.IsNullOrEmpty(title));
        if (TitleLabel != null)
            PopupKit.SetText(TitleLabel, title);

        bool picture = !string.IsNullOrEmpty(atlasIcon) || icon != null;
        if (BodyLabel != null)
        {
            PopupKit.SetText(BodyLabel, bodytext);
            // Chosen before the sprite is looked up: an unknown name still leaves room for it.
            BodyLabel.Pivot = picture ? Pivot.Left : Pivot.Center;
            BodyLabel.Width = picture ? BodyBesidePicture.Width : BodyWidth;
            BodyLabel.Alignment = picture ? TextAlignment.Left : TextAlignment.Center;
            BodyLabel.Transform.LocalPosition = BodyLabel.Transform.LocalPosition with { X = picture ? BodyBesidePicture.X : 0f };
        }

        string? spriteName = atlasIcon;
        if (!string.IsNullOrEmpty(spriteName) && AtlasSprite != null)
        {
            if (AtlasSprite.HasSprite(spriteName))
            {
                AtlasSprite.SpriteName = spriteName;
                Rect fitted = DUNUtilities.ScaleSprite(MaxSize, AtlasSprite.Sprite!);
                AtlasSprite.SetSize((int)Math.Round(fitted.Width), (int)Math.Round(fitted.Height));
            }
            else
            {
                Log.Error("Could not find a sprite with key \"" + spriteName + "\"");
                spriteName = null;
            }
        }
        UITools.SetActive(AtlasSprite?.SceneObject, !string.IsNullOrEmpty(spriteName));

        if (icon != null && FrontIconSprite != null)
        {
            FrontIconSprite.Sprite = icon;
            Rect fitted = DUNUtilities.ScaleSprite(MaxSize, icon);
            FrontIconSprite.SetSize((int)Math.Round(fitted.Width), (int)Math.Round(fitted.Height));
        }
        UITools.SetActive(FrontIconSprite?.SceneObject, icon != null);
        if (BackIconSprite != null)
            BackIconSprite.Enabled = false;

        ShowButton(GreenButton, greentext);
        ShowButton(RedButton, redtext);
        UITools.SetActive(CloseButton?.SceneObject, Dismissable);
        if (Grid != null)
        {
            Grid.Enabled = true;
            Grid.RepositionNow();
        }
    }

    static void ShowButton(Button? button, string? text)
    {
        if (button == null)
            return;
        UITools.SetActive(button.SceneObject, !string.IsNullOrEmpty(text));
        if (PopupKit.LabelOf(button) is { } label)
            PopupKit.SetText(label, text);
    }

    /// <summary>Shows a building's front and back pictures in place of the icon, fitted into <see cref="MaxSize"/>.</summary>
    public void SetBuildingSprites(Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        UITools.SetActive(FrontIconSprite?.SceneObject, true);
        UITools.SetActive(AtlasSprite?.SceneObject, false);
        SpriteRenderer[] pictures = building.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        Fit(FrontIconSprite, pictures.Length > 0 ? pictures[0].Sprite : null);
        Fit(BackIconSprite, pictures.Length > 1 ? pictures[1].Sprite : null);
    }

    void Fit(EngineSpriteWidget? widget, Sprite? sprite)
    {
        if (widget == null)
            return;
        widget.Enabled = sprite != null;
        if (sprite == null)
            return;
        widget.Sprite = sprite;
        Rect fitted = DUNUtilities.ScaleSprite(MaxSize, sprite);
        widget.SetSize((int)Math.Round(fitted.Width), (int)Math.Round(fitted.Height));
    }
}
