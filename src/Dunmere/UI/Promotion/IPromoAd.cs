using Stage;

/// <summary>One game the promotion shows: its picture (none until it has loaded) and its count of views.</summary>
public interface IPromoAd
{
    Texture2D? Picture { get; }

    void AddView();
}
