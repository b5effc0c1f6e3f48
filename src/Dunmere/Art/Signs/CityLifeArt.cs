/*
 * Draws the profit coin, the no-staff sign and a fishing boat in code and offers them as named
 * templates. Register hands the names to Templates with Build as their factory; Build wraps the
 * picture from SpriteOf in a scene object and gives the boat its vehicle component. SpriteOf goes
 * through a cache keyed by name, whose factory picks the drawing method. Each drawing method
 * paints a canvas with y down, later calls covering earlier ones, and ends in ToSprite, which
 * turns a canvas point into the sprite's pivot.
 */
using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN;

/// <summary>The signs of the city's life above buildings: the coin of profit to collect and the empty chair of a shop without staff.</summary>
public static class CityLifeArt
{
    public const string ProfitIcon = "CityProfitIcon";
    public const string NoEmployeesIcon = "CityNoEmployeesIcon";
    public const string Boat = "CityFishingBoat";

    static readonly ArtCache<Sprite> _sprites = new();

    public static void Register() => Templates.RegisterOnce([ProfitIcon, NoEmployeesIcon, Boat], Build);

    static SceneObject Build(string name)
    {
        SceneObject o = ArtObjects.Sprite(name, SpriteOf(name), out SpriteRenderer renderer);
        if (name == Boat)
        {
            // Equal minimum and maximum leave the speed no range to vary in.
            var boat = o.AddComponent<VARNEEngine.ScriptedVehicle>();
            boat.minSpeed = 6f;
            boat.maxSpeed = 6f;
            boat.waitTime = 1;
        }
        // Comes last, so the boat's values are already set when the object is activated.
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// A name without an arm of its own gets the empty-shop sign rather than an error, so a new
    /// picture needs an arm here as well as a place in Register.
    /// </summary>
    public static Sprite SpriteOf(string name) => _sprites.Get(name, n => n switch
    {
        ProfitIcon => DrawCoin(n),
        Boat => DrawBoat(n),
        _ => DrawEmpty(n),
    });

    static Sprite DrawCoin(string name)
    {
        Palette p = GameArt.Palette;
        const int width = 60, tall = 78;
        var canvas = new Canvas(width, tall);
        var centre = new Vector2(width / 2f, 28f);
        // The post starts at y 46, inside the coin, which reaches down to 28 + 24 = 52; drawing it
        // first hides the joint.
        canvas.FillRect((width / 2f) - 2.5f, 46f, 5f, 28f, p["metal"]);
        canvas.SoftShadow(Canvas.Ellipse(centre, 24f, 24f), new Vector2(2f, 3f), 3f, p["shadow"].WithAlpha(110));
        canvas.FillEllipse(centre, 24f, 24f, Palette.Darken(p["gold"], 0.25f));
        // Radius 20 over 24 leaves a darker rim 4 pixels wide.
        canvas.FillEllipse(centre, 20f, 20f, p["gold"]);
        canvas.Stroke(Canvas.Ellipse(centre, 24f, 24f), 1.5f, p["outline"]);
        // A stack of notes on the coin's face: cash waiting to be collected.
        Color32 ink = p["outline"];
        canvas.FillRect(centre.X - 11f, centre.Y - 7f, 22f, 14f, p["overlay_ok"]);
        canvas.Stroke([centre + new Vector2(-11f, -7f), centre + new Vector2(11f, -7f), centre + new Vector2(11f, 7f), centre + new Vector2(-11f, 7f)], 1.5f, ink);
        canvas.FillEllipse(centre, 4f, 4f, p["white"]);
        return ToSprite(name, canvas, new Vector2(width / 2f, tall - 2f));
    }

    static Sprite DrawEmpty(string name)
    {
        Palette p = GameArt.Palette;
        const int width = 56, tall = 74;
        var canvas = new Canvas(width, tall);
        var centre = new Vector2(width / 2f, 26f);
        canvas.FillRect((width / 2f) - 2.5f, 44f, 5f, 26f, p["metal"]);
        canvas.FillEllipse(centre, 22f, 22f, p["white"]);
        canvas.FillEllipse(centre, 19f, 19f, p["overlay_bad"]);
        canvas.Stroke(Canvas.Ellipse(centre, 22f, 22f), 1.5f, p["outline"]);
        // A head and shoulders: nobody works here yet.
        canvas.FillEllipse(centre + new Vector2(0f, -6f), 6f, 6f, p["white"]);
        canvas.FillEllipse(centre + new Vector2(0f, 9f), 11f, 7f, p["white"]);
        return ToSprite(name, canvas, new Vector2(width / 2f, tall - 2f));
    }

    static Sprite DrawBoat(string name)
    {
        Palette p = GameArt.Palette;
        const int width = 70, tall = 64;
        var canvas = new Canvas(width, tall);
        // A small fishing boat: a red hull, a white cabin and a mast with its sail.
        canvas.SoftShadow(Canvas.Ellipse(new Vector2(35f, 56f), 30f, 7f), Vector2.Zero, 3f, p["shadow"].WithAlpha(80));
        canvas.FillPolygon([new Vector2(6f, 40f), new Vector2(64f, 40f), new Vector2(54f, 56f), new Vector2(14f, 56f)], p["overlay_bad"]);
        canvas.Stroke([new Vector2(6f, 40f), new Vector2(64f, 40f), new Vector2(54f, 56f), new Vector2(14f, 56f)], 1.5f, p["outline"]);
        canvas.FillRect(36f, 28f, 16f, 12f, p["white"]);
        canvas.FillRect(24f, 6f, 3f, 34f, p["wood"]);
        // Painted after the cabin, so the sail covers it where the two overlap.
        canvas.FillPolygon([new Vector2(27f, 8f), new Vector2(44f, 34f), new Vector2(27f, 34f)], p["white"]);
        canvas.Stroke([new Vector2(27f, 8f), new Vector2(44f, 34f), new Vector2(27f, 34f)], 1f, p["outline"]);
        // The anchor lies within the hull (y 40 to 56), so the boat's lowest 6 pixels hang below
        // its position.
        return ToSprite(name, canvas, new Vector2(35f, 50f));
    }

    static Sprite ToSprite(string name, Canvas canvas, Vector2 anchor)
    {
        Texture2D texture = canvas.ToTexture(name);
        texture.FilterMode = FilterMode.Bilinear;
        // Pivots are fractions with y up, hence the flip: the coin's anchor (30, 76) on 60 by 78
        // gives (0.5, about 0.026).
        var pivot = new Vector2(anchor.X / canvas.Width, 1f - (anchor.Y / canvas.Height));
        return new Sprite(texture, new Rect(0, 0, canvas.Width, canvas.Height), pivot, 1f, name);
    }
}
