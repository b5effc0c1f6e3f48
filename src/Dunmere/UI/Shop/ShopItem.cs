/*
 * Fills one shop entry from whatever object it is given. Init stores the item and the tap
 * callback, clears what only some kinds of entry set, then picks a drawing method by the item's
 * runtime type. The drawing methods share the same widgets, so each one sets the background,
 * pictures, title, price and button state for its own kind, and the entry can be filled again with
 * a different kind. Widgets are optional: the code skips those that are null. A tap returns
 * through OnClicked to the stored callback.
 */
using System.Globalization;
using System.Numerics;
using DUN;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// One entry of the shop: a building with its picture, name and price (or the level that opens it), a
/// store pack, or a crane offer. The shop's builder lays its widgets out; <see cref="Init"/> fills them.
/// </summary>
public class ShopItem : Component
{
    /// <summary>A crane offer: its title and icon, and a store price or a gold cost, with the purchase it runs.</summary>
    public sealed record ShopItemInfo(string Title, string Icon, string? Price, decimal GoldCost, Action? Action)
    {
        /// <summary>
        /// A store-priced offer: the non-null price makes DrawOffer show this text and hide the
        /// currency icon, so the gold cost stays 0.
        /// </summary>
        public ShopItemInfo(string title, string icon, string price, Action? action)
            : this(title, icon, price, 0m, action)
        {
        }

        /// <summary>
        /// A gold-priced offer: the null Price is the mark DrawOffer tests for. An int cost
        /// converts to decimal and so picks this overload.
        /// </summary>
        public ShopItemInfo(string title, string icon, decimal goldCost, Action? action)
            : this(title, icon, null, goldCost, action)
        {
        }
    }

    public const string DefaultButtonSprite = "buildingoption_back";

    /// <summary>Buildings whose entry shows the effect they bring.</summary>
    public static readonly IReadOnlyDictionary<string, string> EffectBuildings = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["cinema"] = "icon_timex2",
        ["bank"] = "icon_collectx2",
        ["construction_trailer"] = "icon_extracrane",
    };

    static readonly Color LockedTint = new(0.45f, 0.45f, 0.45f, 0.85f);

    public Label? Title;
    public Label? Price;
    public SpriteWidget? Icon;
    public SpriteWidget? Lock;
    public SpriteWidget? IsNewBanner;
    public SpriteWidget? Background;
    /// <summary>
    /// A building's picture is a front and a back layer; packs and offers hide both and use Icon
    /// instead.
    /// </summary>
    public EngineSpriteWidget? FrontIcon2D;
    public EngineSpriteWidget? BackIcon2D;
    public SpriteWidget? CashGoldToggle;
    public SpriteWidget? EffectSprite;
    public Button? Button;

    /// <summary>A pack's percentage badge and its label.</summary>
    public SpriteWidget? PercentageBadge;
    public Label? PercentageLabel;

    /// <summary>A pack's bonus ribbon (regular or sale look) and its "+" amount.</summary>
    public SpriteWidget? AmountBanner;
    public Label? AmountLabel;

    /// <summary>The rays behind a sale pack's picture.</summary>
    public SpriteWidget? Rays;

    public const string RegularBannerSprite = "pack_banner", SaleBannerSprite = "pack_banner_sale";

    /// <summary>How the shown pack tells its bonus; null for other entries.</summary>
    public PackDisplay? Pack { get; private set; }

    /// <summary>The picture box of the building's sprites.</summary>
    public Vector2 IconArea = new(150, 110);

    /// <summary>
    /// Replaced on each Init; when null, a tap does nothing.
    /// </summary>
    Action<ShopItem>? _onClick;

    /// <summary>What the entry shows: a building, a store product, a crane offer or nothing.</summary>
    public object? Item { get; private set; }

    /// <summary>Whether the entry shows its building locked.</summary>
    public bool Locked { get; private set; }

    /// <summary>The level the locked entry names; 0 when it is not locked.</summary>
    public int LockedLevel { get; private set; }

    /// <summary>The frame of a building's entry by the ground it needs.</summary>
    public static string GetSpriteName(int groundType) => groundType switch
    {
        2 => "frame_grass",
        3 => "frame_beach",
        4 => "frame_water",
        5 => "frame_desert",
        6 => "frame_forest",
        7 => "frame_soil",
        8 => "frame_snow",
        _ => DefaultButtonSprite,
    };

    /// <summary>
    /// Integer division drops the remainder, so a positive amount goes down to a multiple of step:
    /// 1290 with step 100 gives 12 * 100 = 1200. A step of 0 throws.
    /// </summary>
    public static long RoundToNearest(long amount, long step) => step * (amount / step);

    /// <summary>
    /// Passes the entry itself, so the handler can read Item and the lock state from it.
    /// </summary>
    public void OnClicked() => _onClick?.Invoke(this);

    /// <summary>Fills the entry for what it shows; a locked entry takes no taps.</summary>
    public void Init(object? item, Action<ShopItem>? onClick, bool locked, IReadOnlyList<object>? sources)
    {
        _ = sources;
        Item = item;
        _onClick = onClick;
        // From here to the switch, state left by an earlier fill is cleared. The drawing methods
        // set these parts only for their own kind, so without this a pack drawn after a locked
        // building would keep its lock.
        Locked = false;
        LockedLevel = 0;
        Show(EffectSprite, false);
        Show(IsNewBanner, false);
        Show(Lock, false);
        Pack = null;
        ShowPackParts(null);
        switch (item)
        {
            case DUNBuilding building:
                DrawBuilding(building, locked);
                break;
            case ShopItemInfo info:
                DrawOffer(info);
                break;
            case KORALStoreProduct product:
                // Without a list, the product is passed as its own only source.
                DrawProduct(product, sources ?? [product]);
                break;
            // Null and any type not matched above end here as a blank, disabled entry.
            default:
                DrawNothing();
                break;
        }
    }

    void DrawProduct(KORALStoreProduct product, IReadOnlyList<object> sources)
    {
        // Runs on each fill with a product, so filling the entry again reports another view.
        DUN.Analytics.IAPViewed(product.Identifier);
        DUNEnums.StaffelType type = StaffelPingPongManager.InstanceIfAvailable?.Type ?? DUNEnums.StaffelType.Percentage;
        PackDisplay pack = PackDisplay.Of(product, sources, type, Formatter.Instance);
        Pack = pack;
        if (Background != null)
            Background.SpriteName = "panel_card";
        Show(FrontIcon2D, false);
        Show(BackIcon2D, false);
        Show(CashGoldToggle, false);
        SetText(Title, pack.Title);
        Show(Title, true);
        Show(Price, true);
        SetText(Price, product.FormattedPrice);
        // An icon the atlas lacks is hidden, so the sprite of an earlier fill does not stay
        // visible.
        bool icon = DUN.Art.UI.UIAtlas.Has(pack.IconName);
        Show(Icon, icon);
        if (icon && Icon != null)
            Icon.SpriteName = pack.IconName;
        ShowPackParts(pack);
        SetInteractive(true);
    }

    /// <summary>
    /// Null hides all pack parts, which is how Init clears them before drawing.
    /// </summary>
    void ShowPackParts(PackDisplay? pack)
    {
        bool percent = pack?.PercentageLabel != null;
        Show(PercentageBadge, percent);
        SetText(PercentageLabel, pack?.PercentageLabel);
        bool banner = pack != null && (pack.RegularBanner || pack.SaleBanner);
        Show(AmountBanner, banner);
        // The sale look wins when both banner flags are set. A true banner already implies a
        // non-null pack.
        if (banner && AmountBanner != null)
            AmountBanner.SpriteName = pack!.SaleBanner ? SaleBannerSprite : RegularBannerSprite;
        Show(AmountLabel, pack?.BonusLabel != null);
        SetText(AmountLabel, pack?.BonusLabel);
        Show(Rays, pack?.Rays == true);
    }

    void DrawNothing()
    {
        if (Background != null)
            Background.SpriteName = DUN.Art.UI.UIAtlas.Has(DefaultButtonSprite) ? DefaultButtonSprite : "panel_card";
        Show(Title, false);
        Show(Price, false);
        Show(Icon, false);
        Show(CashGoldToggle, false);
        Show(FrontIcon2D, false);
        Show(BackIcon2D, false);
        SetInteractive(false);
    }

    void DrawBuilding(DUNBuilding building, bool listLocked)
    {
        SetText(Title, building.LocalName);
        Show(Title, true);
        Locked = listLocked || !building.IsUnlocked;
        // An unlocked building that the list shows locked names its next unlock level. A building
        // locked itself names its first: levels 5 and 12 give 5, and an empty array gives 0.
        LockedLevel = !Locked ? 0 : building.IsUnlocked ? building.NextUnlockLevel : building.unlockLevels.Length > 0 ? building.unlockLevels[0] : 0;
        Show(Icon, false);
        Show(Lock, Locked);
        Show(IsNewBanner, DUNGameStats.IsNewBuilding(building.SceneObject.Name));
        SetInteractive(!Locked);
        // No GridTile counts as ground 0, which GetSpriteName maps to the default frame.
        int ground = building.GetComponent<GridTile>()?.requiredGridType ?? 0;
        if (Background != null)
        {
            string frame = GetSpriteName(ground);
            Background.SpriteName = DUN.Art.UI.UIAtlas.Has(frame) ? frame : "panel_card";
        }
        if (FrontIcon2D != null && BackIcon2D != null)
        {
            Show(FrontIcon2D, true);
            SpriteAligner.SetupBuildingSprites(building, IconArea, FrontIcon2D, BackIcon2D);
            // White is set explicitly because an earlier locked building may have left its tint on
            // the widgets.
            FrontIcon2D.Color = Locked ? LockedTint : Color.White;
            BackIcon2D.Color = FrontIcon2D.Color;
        }
        Currencies price = building.PurchasePrice;
        // Any positive gold part decides both the icon and the amount, so a price in gold and cash
        // shows only the gold.
        bool gold = price.ContainsPositive(DUNGameState.GoldCurrency);
        Show(CashGoldToggle, !Locked);
        if (CashGoldToggle != null)
            CashGoldToggle.SpriteName = gold ? "gold_small" : "cash_small";
        Show(Price, true);
        // The level takes the place of the price: the localized word followed by LockedLevel, such
        // as 12.
        if (Locked)
        {
            SetText(Price, string.Format(CultureInfo.CurrentCulture, "{0} {1}", Localization.GetText("level"), LockedLevel));
        }
        else
        {
            decimal amount = price.GetValue(gold ? DUNGameState.GoldCurrency : DUNGameState.CashCurrency);
            SetText(Price, amount == 0m ? Localization.GetText("free") : Formatter.Instance.GameCurrency(amount));
        }
        // No else is needed, since Init has already hidden the effect sprite.
        if (EffectSprite != null && EffectBuildings.TryGetValue(building.LocalizationKey, out string? effect) && DUN.Art.UI.UIAtlas.Has(effect))
        {
            EffectSprite.SpriteName = effect;
            Show(EffectSprite, true);
        }
    }

    void DrawOffer(ShopItemInfo info)
    {
        if (Background != null)
            Background.SpriteName = "panel_card";
        Show(FrontIcon2D, false);
        Show(BackIcon2D, false);
        Show(Title, !string.IsNullOrEmpty(info.Title));
        SetText(Title, info.Title);
        bool icon = !string.IsNullOrEmpty(info.Icon) && DUN.Art.UI.UIAtlas.Has(info.Icon);
        Show(Icon, icon);
        if (icon && Icon != null)
            Icon.SpriteName = info.Icon;
        Show(Price, true);
        // A null Price, not a zero GoldCost, selects the gold display.
        if (info.Price == null)
        {
            Show(CashGoldToggle, true);
            if (CashGoldToggle != null)
                CashGoldToggle.SpriteName = "gold_small";
            SetText(Price, Formatter.Instance.GameCurrency(info.GoldCost));
        }
        else
        {
            Show(CashGoldToggle, false);
            SetText(Price, info.Price);
        }
        SetInteractive(true);
    }

    /// <summary>
    /// OnClicked does not check Locked, so disabling the button is what keeps taps from a locked or
    /// blank entry.
    /// </summary>
    void SetInteractive(bool on)
    {
        if (Button != null)
            Button.IsEnabled = on;
    }

    static void SetText(Label? label, string? text)
    {
        if (label != null)
            PopupKit.SetText(label, text);
    }

    /// <summary>
    /// Switches the widget's whole scene object, not just the widget component.
    /// </summary>
    static void Show(Component? widget, bool on)
    {
        if (widget != null)
            widget.SceneObject.SetActive(on);
    }
}
