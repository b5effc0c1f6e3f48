using System.Numerics;
using DUN;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class TapHighlightTests
{
    /// <summary>A picture of an opaque square of <paramref name="side"/> pixels in the middle of a larger clear one.</summary>
    static Sprite Square(int size, int side)
    {
        var texture = new Texture2D(size, size);
        int from = (size - side) / 2;
        for (int y = from; y < from + side; y++)
        {
            for (int x = from; x < from + side; x++)
                texture.SetPixel(x, y, new Color32(90, 120, 200, 255));
        }
        texture.Apply();
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0f), 1f, "square");
    }

    [Fact]
    public void The_outline_rings_the_silhouette_outside_it_only_and_keeps_the_pictures_pivot()
    {
        Sprite picture = Square(40, 20);
        Sprite outline = TapHighlight.OutlineOf(picture);
        int r = TapHighlight.Reach;
        Assert.Equal(new Vector2(40 + (2 * r), 40 + (2 * r)), outline.Rect.Size);
        // The same world point lies under both pivots: the outline is the picture grown on every side.
        Assert.Equal((picture.Pivot * 40f) + new Vector2(r, r), outline.Pivot * outline.Rect.Size);

        byte At(int x, int y) => outline.Texture.GetPixel(x + r, y + r).A;
        // Inside the square nothing is painted; right outside it the ring is solid; beyond its reach, clear.
        Assert.Equal(0, At(20, 20));
        Assert.Equal(0, At(10, 15));
        foreach ((int x, int y) in new[] { (9, 20), (30, 20), (20, 9), (20, 30) })
            Assert.Equal(255, At(x, y));
        Assert.Equal(0, At(10 - r - 2, 20));
        Assert.Equal(0, At(29 + r + 2, 20));
        Assert.Same(outline, TapHighlight.OutlineOf(picture));
    }

    [Fact]
    public void A_tap_outlines_the_building_once_a_second_tap_starts_the_pulse_again_and_it_ends()
    {
        using var rig = new InputRig();
        rig.Island.AddTemplate("Kiosk", 2, 2, extra: o =>
        {
            o.AddComponent<Clickable>();
            o.GetComponent<SpriteRenderer>()!.Sprite = Square(200, 120);
        });
        GridTile tile = rig.Island.Build("Kiosk", 14, 10);
        Vector2 at = rig.ScreenOf(new Vector2(tile.Transform.Position.X, tile.Transform.Position.Y + 60f));

        rig.Tap(at);
        TapHighlight first = Assert.Single(SceneObject.FindObjectsOfType<TapHighlight>());
        Assert.Same(tile.spriteRenderer!.Transform, first.Transform.Parent);
        SpriteRenderer ring = first.GetComponent<SpriteRenderer>()!;
        Assert.True(ring.SortingOrder > tile.spriteRenderer.SortingOrder);
        // The building keeps its own colours: the answer is the outline, not a tint.
        Assert.Equal(Color.White, tile.spriteRenderer.Color);

        rig.Step(10);
        float aged = first.Age;
        rig.Tap(at);
        Assert.Same(first, Assert.Single(SceneObject.FindObjectsOfType<TapHighlight>()));
        Assert.True(first.Age < aged);

        rig.Step((int)(TapHighlight.Seconds * 60) + 30);
        Assert.Empty(SceneObject.FindObjectsOfType<TapHighlight>());
    }
}
