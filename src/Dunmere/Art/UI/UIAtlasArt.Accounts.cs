namespace DUN.Art.UI;

public static partial class UIAtlasArt
{
    static void AddAccountIcons(List<Entry> list) => list.Add(Icon("VelmoraIcon", 64, Player));

    // A player's bust in a round badge: the account's picture in the account popups.
    static void Player(UIPainter p)
    {
        Mask badge = p.Circle(32, 32, 28);
        p.Ground(badge);
        p.Part(badge, p[UITheme.BlueColor], 2.5f);
        Mask head = p.Circle(32, 24, 10);
        Mask shoulders = p.Ellipse(32, 50, 18, 13).Intersect(badge);
        p.Part(head, p["wall_cream"], 1.5f);
        p.Part(shoulders, p["wall_cream"], 1.5f);
        p.Shine(badge, 22, 16, 12, 7, 0.35f);
    }
}
