using System.Numerics;
using DUN.Art.UI;
using Stage;
using VARNEEngine;

/// <summary>
/// The drawn part of an in-world overlay: titles above the tracked object, and under it a progress bar
/// with the remaining time and a speed-up button. It only shows what its controller hands it; the bar and
/// the time refresh five times a second while shown.
/// </summary>
public class OverlayUI : Component
{
    /// <summary>Width of the progress bar in world units.</summary>
    public const float BarWidth = 110f;

    /// <summary>Height of the progress bar in world units.</summary>
    public const float BarHeight = 22f;

    OverlayController? _controller;
    Action? _speedupAction;

    public SceneObject? menuContainer;
    public SceneObject? background;
    public TextRenderer? titleLabel;
    public TextRenderer? subtitleLabel;
    public SceneObject? progressBar;
    public SpriteRenderer? progressFill;
    public TextRenderer? progressLabel;
    public Color defaultProgressBarColor = Color.White;
    public SceneObject? speedupButton;
    public TextRenderer? speedupCostsLabel;

    float _progressValue;

    public OverlayController? Controller
    {
        get => _controller != null ? _controller : null;
        set
        {
            _controller = value;
            SceneObject.Name = "Overlay(" + (value != null ? value.SceneObject.Name : string.Empty) + ")";
        }
    }

    public SceneObject? OwnerObject => Controller?.SceneObject;

    /// <summary>The bar's value, 0 to 1, as last refreshed.</summary>
    public float ProgressValue => _progressValue;

    public bool ProgressBarShown => progressBar != null && progressBar.ActiveSelf;

    public string ProgressText => progressLabel?.Text ?? string.Empty;

    public virtual float ZPos => -3f;

    /// <summary>
    /// World units per unit of the overlay's own measures: the island's cells are twice the width the
    /// measures were made for, so the pictures and texts are drawn twice as large.
    /// </summary>
    public static float UnitScale => (IsometricIsland.Current?.grid?.elementSize.X ?? IsometricGrid.DefaultElementSize.X) / 50f;

    /// <summary>Sorting order of the overlay's pictures on the effects layer: above buildings and life.</summary>
    protected virtual int SortingBase => 400;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (menuContainer == null)
            BuildParts();
        if (speedupButton != null)
            Clickable.Instance(speedupButton).OnClickEvent += OnSpeedupClick;
    }

    // The overlay's widgets, made in code: the game has no scene editor to hold an overlay template.
    protected virtual void BuildParts()
    {
        float k = UnitScale;
        menuContainer = new SceneObject("Menu", Transform);
        menuContainer.Transform.LocalScale = new Vector3(k, k, 1f);
        // Pictures are stretched by their own scale, so the bar's parts sit side by side under one plain object.
        var bar = new SceneObject("ProgressBar", menuContainer.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, -BarHeight, 0f);
        progressBar = bar;
        Picture(new SceneObject("Trough", bar.Transform), "progress_bg", BarWidth, BarHeight, 0);
        var fill = new SceneObject("Fill", bar.Transform);
        progressFill = Picture(fill, "progress_fill_green", BarWidth - 8f, BarHeight - 8f, 1);
        progressLabel = Text(new SceneObject("Time", bar.Transform), 15, 2);
        var speed = new SceneObject("Speedup", menuContainer.Transform);
        speed.Transform.LocalPosition = new Vector3(BarWidth * 0.5f + 24f, -BarHeight, 0f);
        Picture(new SceneObject("Coin", speed.Transform), "gold_small", 32f, 32f, 2);
        speed.AddComponent<BoxCollider2D>().Size = new Vector2(36f, 36f);
        speedupCostsLabel = Text(new SceneObject("Costs", speed.Transform), 13, 3);
        speedupButton = speed;
        speed.SetActive(false);
        var titles = new SceneObject("Title", Transform);
        titles.Transform.LocalScale = new Vector3(k, k, 1f);
        background = new SceneObject("Background", titles.Transform);
        Picture(background, "panel_header", 170f, 52f, 0).Color = new Color(1f, 1f, 1f, 0.9f);
        titleLabel = Text(new SceneObject("TitleLabel", titles.Transform), 18, 1);
        titleLabel.Transform.LocalPosition = new Vector3(0f, 9f, 0f);
        subtitleLabel = Text(new SceneObject("SubtitleLabel", titles.Transform), 14, 1);
        subtitleLabel.Transform.LocalPosition = new Vector3(0f, -12f, 0f);
        defaultProgressBarColor = Color.White;
    }

    /// <summary>An atlas picture stretched to a world size on the overlay's layer.</summary>
    protected SpriteRenderer Picture(SceneObject o, string sprite, float width, float height, int order)
    {
        ArgumentNullException.ThrowIfNull(o);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = UIAtlas.Has(sprite) ? UIAtlas.Get(sprite) : null;
        r.SortingLayerName = SortingLayers.Effects;
        r.SortingOrder = SortingBase + order;
        if (r.Sprite is { } s && s.Size.X > 0 && s.Size.Y > 0)
            o.Transform.LocalScale = new Vector3(width / s.Size.X, height / s.Size.Y, 1f);
        return r;
    }

    protected TextRenderer Text(SceneObject o, int size, int order)
    {
        ArgumentNullException.ThrowIfNull(o);
        TextRenderer t = o.AddComponent<TextRenderer>();
        t.Fonts = UITheme.Fonts;
        t.FontSize = size;
        t.OutlineColor = new Color(0f, 0f, 0f, 0.85f);
        t.OutlineWidth = 2f;
        t.SortingLayerName = SortingLayers.Effects;
        t.SortingOrder = SortingBase + 10 + order;
        return t;
    }

    public virtual void ClearOverlay()
    {
        HideProgressBar();
        HideSpeedupButton();
    }

    /// <summary>Puts the bar under the target and the titles above it, never less than 100 units above its foot.</summary>
    public virtual void UpdatePosition(SceneObject? target)
    {
        if (target == null || target.GetComponentInChildren<Renderer>() is not { } renderer)
            return;
        Bounds b = renderer.Bounds;
        Vector3 m = MenuPosition(b);
        if (menuContainer != null)
            menuContainer.Transform.Position = m;
        Bounds t = target.GetComponent<Building>() is { } building ? building.RendererBounds : b;
        int offset = target.GetComponent<OverlayController>()?.TitleOffsetFromMenu ?? 55;
        if (titleLabel?.Transform.Parent is { } titles)
        {
            float y = t.Center.Y - t.Extents.Y + MathF.Max((2f * t.Extents.Y) + offset, 100f);
            titles.Position = new Vector3(m.X, y, m.Z);
        }
    }

    public virtual Vector3 MenuPosition(Bounds bounds) =>
        new(bounds.Center.X, bounds.Center.Y - bounds.Extents.Y, ZPos);

    public virtual void SetTitles(string title, string subtitle)
    {
        if (titleLabel != null)
            titleLabel.Text = title;
        if (subtitleLabel != null)
            subtitleLabel.Text = subtitle;
        background?.SetActive(true);
        titleLabel?.SceneObject.SetActive(true);
        subtitleLabel?.SceneObject.SetActive(true);
        if (titleLabel != null)
            titleLabel.Transform.LocalPosition = new Vector3(0f, subtitle.Length > 0 ? 9f : 0f, 0f);
    }

    public virtual void HideLabels()
    {
        if (!this)
            return;
        background?.SetActive(false);
        titleLabel?.SceneObject.SetActive(false);
        subtitleLabel?.SceneObject.SetActive(false);
    }

    public bool TitlesShown => titleLabel != null && titleLabel.SceneObject.ActiveSelf;

    public virtual void ShowProgressBar()
    {
        HideRemainingProgressTime();
        UpdateRemainingProgressTime();
        progressBar?.SetActive(true);
        UpdateProgressBar();
        InvokeRepeating(nameof(UpdateProgressBar), 0.2f, 0.2f);
    }

    public virtual void SetProgressBarLabel(string text)
    {
        if (progressLabel != null)
            progressLabel.Text = text;
    }

    public virtual void SetProgressBarColor(Color c)
    {
        if (progressFill != null)
            progressFill.Color = c;
    }

    public virtual void ResetProgressBarColor() => SetProgressBarColor(defaultProgressBarColor);

    public virtual void ShowRemainingProgressTime()
    {
        HideRemainingProgressTime();
        UpdateRemainingProgressTime();
        InvokeRepeating(nameof(UpdateRemainingProgressTime), 0.2f, 0.2f);
    }

    public virtual void HideProgressBar()
    {
        CancelInvoke(nameof(UpdateProgressBar));
        HideRemainingProgressTime();
        progressBar?.SetActive(false);
    }

    public virtual void SetVisible(bool v) => SceneObject.SetActive(v);

    public bool Visible => SceneObject.ActiveSelf;

    public virtual void ShowSpeedupButton(Action action, long costs)
    {
        if (speedupButton == null)
            return;
        speedupButton.SetActive(true);
        _speedupAction = action;
        if (speedupCostsLabel != null)
            speedupCostsLabel.Text = Formatter.Instance.Display(costs, "N0");
    }

    public virtual void HideSpeedupButton() => speedupButton?.SetActive(false);

    public virtual void OnSpeedupClick(SceneObject clicked)
    {
        if (ReferenceEquals(clicked, speedupButton))
            _speedupAction?.Invoke();
    }

    /// <summary>Whole seconds shown for a time left: rounded to the nearest second, halves to even.</summary>
    public static long DisplaySeconds(double timeLeft) => (long)MathF.Round((float)timeLeft, MidpointRounding.ToEven);

    public virtual void UpdateRemainingProgressTime()
    {
        double t = Controller?.TimeLeft ?? 0;
        if (!(t > 0))
        {
            HideProgressBar();
            HideSpeedupButton();
            return;
        }
        SetProgressBarLabel(Formatter.FormatTimeLeft(DisplaySeconds(t)));
        if (speedupCostsLabel != null && speedupCostsLabel.SceneObject.ActiveInHierarchy && Controller is { } c)
            speedupCostsLabel.Text = Formatter.Instance.Display(c.SpeedupCosts, "N0");
    }

    public virtual void UpdateProgressBar()
    {
        _progressValue = Math.Clamp(Controller?.Progress ?? 0f, 0f, 1f);
        if (progressFill == null || progressFill.Sprite is not { } s || s.Size.X <= 0)
            return;
        float full = BarWidth - 8f;
        float w = MathF.Max(full * _progressValue, 0.01f);
        progressFill.Transform.LocalScale = new Vector3(w / s.Size.X, progressFill.Transform.LocalScale.Y, 1f);
        progressFill.Transform.LocalPosition = new Vector3((w - full) * 0.5f, 0f, 0f);
    }

    public virtual void HideRemainingProgressTime()
    {
        CancelInvoke(nameof(UpdateRemainingProgressTime));
        SetProgressBarLabel(string.Empty);
    }
}
