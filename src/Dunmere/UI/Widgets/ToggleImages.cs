using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>Shows one of two sprites on a target (a sound on/off icon); the target is shown exactly while this component is enabled.</summary>
public sealed class ToggleImages : Component
{
    public SpriteWidget? target { get; set; }

    public string normalSprite { get; set; } = string.Empty;

    public string toggledSprite { get; set; } = string.Empty;

    public void Toggle(bool isToggled)
    {
        if (target != null)
            target.SpriteName = isToggled ? toggledSprite : normalSprite;
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (target != null)
            target.Enabled = Enabled;
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (target != null)
            target.Enabled = true;
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        if (target != null)
            target.Enabled = false;
    }
}
