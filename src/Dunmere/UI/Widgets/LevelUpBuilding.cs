/*
 * Fills one icon from a building: names the object after it, fits its picture to the given canvas,
 * sets the marker and stacks the layers. Any of the three sprites may be missing.
 */
using System.Globalization;
using System.Numerics;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>One building icon of the level-up popup, marked when the building becomes available at that level.</summary>
public sealed class LevelUpBuilding : Component
{
    public const string MarkerSprite = "exclamationmark";

    public EngineSpriteWidget? frontSprite { get; set; }

    public SpriteWidget? backgroundSprite { get; set; }

    public SpriteWidget? marker { get; set; }

    public void SetBuilding(int level, DUNBuilding b, Vector2 iconCanvas, int depth)
    {
        SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", nameof(LevelUpBuilding), b.SceneObject.Name);
        if (frontSprite != null)
            SpriteAligner.SetupBuildingSprites(b, iconCanvas, frontSprite);
        if (marker != null)
        {
            // Only the first unlock level counts: with levels 5 and 9, the marker shows at 5 but
            // not at 9. An empty list never marks.
            bool isNew = b.unlockLevels.Length > 0 && b.unlockLevels[0] == level;
            if (isNew)
                marker.SpriteName = MarkerSprite;
            // Written in both cases, so refilling an icon also clears an earlier marker.
            marker.Enabled = isNew;
        }
        if (backgroundSprite != null)
            backgroundSprite.Depth = depth;
        if (frontSprite != null)
            frontSprite.Depth = depth + 1;
        if (marker != null)
            marker.Depth = depth + 2;
    }
}
