using Stage;

namespace DUN;

/// <summary>The gallery's promotion: a painted picture of a sea at dusk stands for the promoted game's.</summary>
public sealed class GalleryPromoPopupState : PopupBaseState, IPromoPopup
{
    public PromoPopupView? Promo => View as PromoPopupView;

    /// <inheritdoc/>
    public override void Enter(global::State? oldState, bool openView)
    {
        base.Enter(oldState, openView);
        Promo?.SetGame(new PaintedAd());
    }

    public void OpenPromoInStore() => Log.Info("The gallery's promotion has no store page.");

    sealed class PaintedAd : IPromoAd
    {
        static Texture2D? _picture;

        public Texture2D? Picture => _picture ??= Paint(800, 480);

        public int Views { get; private set; }

        public void AddView() => Views++;

        static Texture2D Paint(int width, int height)
        {
            var t = new Texture2D(width, height, default, "gallery promo");
            var pixels = new Color32[width * height];
            for (int y = 0; y < height; y++)
            {
                // Texture rows run from the bottom up: v is the distance from the top.
                float v = 1f - (y / (float)height);
                for (int x = 0; x < width; x++)
                {
                    // Sky above the horizon, sea with bands of light below.
                    bool sea = v > 0.55f;
                    float band = sea ? 0.5f + (0.5f * MathF.Sin((x * 0.05f) + (v * 90f))) : 0f;
                    pixels[(y * width) + x] = sea
                        ? new Color32((byte)(20 + (30 * band)), (byte)(70 + (50 * band)), (byte)(130 + (60 * band)), 255)
                        : new Color32((byte)(250 - (80 * v)), (byte)(150 + (60 * v)), (byte)(90 + (120 * v)), 255);
                }
            }
            t.SetPixels32(pixels);
            t.Apply();
            return t;
        }
    }
}
