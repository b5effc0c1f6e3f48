using Stage;
using Stage.Widgets;

namespace Device.Store;

/// <summary>
/// The desktop store's purchase dialog, drawn in the game's window with the widget toolkit above
/// everything the game shows: the product, its price, and Buy, Cancel and Decline. A dark layer behind
/// it takes every press, so the game cannot be touched while the store asks. Its texts are keys of the
/// game's localisation tables, read through the toolkit's localisation provider.
/// </summary>
public sealed class WindowStoreDialog : IStoreDialog
{
    public const string ObjectName = "Desktop Store Dialog";
    public const string BuyButtonName = "store buy";
    public const string CancelButtonName = "store cancel";
    public const string DeclineButtonName = "store decline";

    const int PanelDepth = 5000;
    const int Width = 560;
    const int Height = 360;

    SceneObject? _open;

    /// <summary>Whether the dialog is on screen.</summary>
    public bool IsOpen => _open != null;

    public void Show(StoreProductMetadata product, Action<StoreDialogAnswer> answered)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(answered);
        Close();
        UIRoot root = UIRoot.Find() ?? new SceneObject("Desktop Store Root").AddComponent<UIRoot>();
        var o = new SceneObject(ObjectName, root.Transform);
        _open = o;
        o.AddComponent<Panel>().Depth = PanelDepth;

        void Answer(StoreDialogAnswer answer)
        {
            if (!ReferenceEquals(_open, o))
                return;
            Close();
            answered(answer);
        }

        // A scene change takes the dialog away with the interface under it; the player never answered,
        // so the purchase ends as cancelled and the store takes the next one.
        o.AddComponent<Watch>().Gone = () => Answer(StoreDialogAnswer.Cancel);

        WindowWidgets.Shade(o.Transform, root, 0.55f);

        WindowWidgets.Box("frame", o.Transform, 0, 0, Width + 8, Height + 8, new Color(0.55f, 0.6f, 0.66f, 1f), 1);
        WindowWidgets.Box("face", o.Transform, 0, 0, Width, Height, new Color(0.96f, 0.97f, 0.98f, 1f), 2);
        WindowWidgets.Box("bar", o.Transform, 0, (Height / 2) - 28, Width, 56, new Color(0.16f, 0.22f, 0.3f, 1f), 3);
        WindowWidgets.Label("store name", o.Transform, 0, (Height / 2) - 28, 26, Width - 40, 44, new Color(1f, 1f, 1f, 1f), WindowWidgets.Text("desktop_store_title"), bold: true);
        WindowWidgets.Label("product", o.Transform, 0, 92, 30, Width - 60, 44, new Color(0.1f, 0.12f, 0.16f, 1f), product.Title.Length > 0 ? product.Title : product.Identifier, bold: true);
        WindowWidgets.Label("description", o.Transform, 0, 50, 20, Width - 60, 32, new Color(0.3f, 0.33f, 0.38f, 1f), product.Description);
        WindowWidgets.Label("price", o.Transform, 0, 6, 34, Width - 60, 46, new Color(0.05f, 0.45f, 0.2f, 1f), product.FormattedPrice, bold: true);
        WindowWidgets.Label("note", o.Transform, 0, -44, 18, Width - 60, 44, new Color(0.45f, 0.3f, 0.1f, 1f), WindowWidgets.Text("desktop_store_note"));

        float y = -(Height / 2) + 50;
        // Right-to-left readers find the first choice on the right.
        float side = WindowWidgets.IsRightToLeft ? -1f : 1f;
        WindowWidgets.Button(BuyButtonName, o.Transform, -180 * side, y, 160, new Color(0.2f, 0.6f, 0.3f, 1f), WindowWidgets.Text("desktop_store_buy"), () => Answer(StoreDialogAnswer.Buy));
        WindowWidgets.Button(CancelButtonName, o.Transform, 0, y, 160, new Color(0.45f, 0.5f, 0.56f, 1f), WindowWidgets.Text("desktop_store_cancel"), () => Answer(StoreDialogAnswer.Cancel));
        WindowWidgets.Button(DeclineButtonName, o.Transform, 180 * side, y, 160, new Color(0.75f, 0.3f, 0.25f, 1f), WindowWidgets.Text("desktop_store_decline"), () => Answer(StoreDialogAnswer.Decline));
    }

    /// <summary>Tells the dialog that its object went without an answer.</summary>
    sealed class Watch : Component
    {
        public Action? Gone { get; set; }

        protected override void OnDestroyed()
        {
            Action? gone = Gone;
            Gone = null;
            gone?.Invoke();
        }
    }

    /// <summary>Takes the dialog off the screen without an answer.</summary>
    public void Close()
    {
        SceneObject? open = _open;
        _open = null;
        if (open != null)
            SceneObject.Destroy(open);
    }
}
