/*
 * Assembles the daily reward popup in code and wires it to its view. Build makes the frame, then
 * today's card, the empty grid for the streak and the collect button, and stores each in the
 * view's fields. Today's card exists from the start, while the row's cards come from a template
 * the view calls whenever it shows a streak. Both kinds of card share Icons for the currency
 * pictures and Pulse for the collect animation, and each sets the depths its base class uses.
 */
using System.Numerics;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the daily reward popup: today's large card on the left, the streak's day cards in a row, and the collect button.</summary>
public static class DailyRewardPopupBuilder
{
    public const int Width = 1120, Height = 560;
    /// <summary>
    /// Cells are 8 wider than the cards, which leaves that gap between neighbours in the row.
    /// </summary>
    const int CardWidth = 100, CardHeight = 140, CellWidth = 108;

    public static DailyRewardPopupState Build(FiniteStateMachine fsm, UIRoot root)
    {
        var frame = PopupFrame<DailyRewardPopupState, DailyRewardPopupView>.Build(fsm, root, Width, Height, "daily_reward.title");
        DailyRewardPopupView view = frame.View;
        Transform w = frame.Window;
        PopupFrame<DailyRewardPopupState, DailyRewardPopupView>.KeyText("hint", w, "daily_reward.body", 150, 165, UITheme.BodySize, UITheme.TextColor, 760, 60, 3);
        view._todaysRewardItem = Today(w);
        view._rewardsParent = PopupKit.Add<DUN.PivotGrid>("streak", w, 150, 20, g =>
        {
            g.pivot = DUN.PivotGrid.Pivot.MiddleCenter;
            g.maxPerLine = 0;
            g.cellWidth = CellWidth;
            g.cellHeight = CardHeight;
        });
        // The view calls this once for each day whenever it is updated, so a card must be complete
        // when Card returns.
        view._itemTemplate = parent => Card(parent);
        view._collectButton = PopupFrame<DailyRewardPopupState, DailyRewardPopupView>.KeyButton("collect", w, "green", "daily_reward.collect", 150, -170, 320, 6, view.OnCollectClicked);
        return frame.State;
    }

    static DailyRewardTodayItem Today(Transform parent)
    {
        SpriteWidget panel = PopupKit.Sliced("today", parent, DailyRewardPopupView.FirstPanelSpriteName, -370, -10, 260, 360, 2);
        Transform p = panel.Transform;
        DailyRewardTodayItem item = panel.SceneObject.AddComponent<DailyRewardTodayItem>();
        item._dayLabel = PopupKit.Text("day", p, 0, 140, UITheme.BodySize, UITheme.TextColor, 230, 48, 3, bold: true);
        Icons(item, p, 0, 30, 128);
        Label amount = PopupKit.Text("amount", p, 0, -80, UITheme.TitleSize, UITheme.TextLightColor, 230, 56, 4, bold: true, outline: UITheme.OutlineColor);
        DUN.CurrencyTweenHelper tween = panel.SceneObject.AddComponent<DUN.CurrencyTweenHelper>();
        tween.label = amount;
        tween.tweenTime = 1.2f;
        // Without this helper the today card's PlayCountDown reports that it has finished at once,
        // and no amount counts down.
        item._amountTweener = tween;
        item._checkmark = PopupKit.Sprite("tick", p, "badge_check", 90, 150, 56, 56, 6);
        item._checkmark.SceneObject.SetActive(false);
        item._tweeners = [Pulse(panel.SceneObject, 1.12f)];
        // Just the panel is listed and both depths are 2, so the collect animation leaves this
        // card's drawing order as built here.
        item._widgets = [panel];
        item._baseDepth = 2;
        item._animationDepth = 2;
        return item;
    }

    static DailyRewardSequenceItem Card(Transform parent)
    {
        SpriteWidget panel = PopupKit.Sliced("day", parent, DailyRewardPopupView.MiddlePanelSpriteName, 0, 0, CardWidth, CardHeight, 4);
        Transform p = panel.Transform;
        DailyRewardSequenceItem item = panel.SceneObject.AddComponent<DailyRewardSequenceItem>();
        item._panel = panel;
        item._dayLabel = PopupKit.Text("day", p, 0, 48, UITheme.SmallSize, UITheme.TextLightColor, CardWidth - 10, 28, 6, bold: true, outline: UITheme.OutlineColor);
        // Has to run before _widgets is filled, because that line dereferences the three icon
        // objects.
        Icons(item, p, 0, 4, 52);
        item._amountLabel = PopupKit.Text("amount", p, 0, -44, UITheme.SmallSize, UITheme.TextLightColor, CardWidth - 12, 30, 6, bold: true, outline: UITheme.OutlineColor);
        item._checkmark = PopupKit.Sprite("tick", p, "badge_check", 30, 50, 36, 36, 8);
        item._tweeners = [Pulse(panel.SceneObject, 1.25f)];
        // The card and everything on it, back to front: lifting the card for its animation lifts them all,
        // so the panel never covers its own icon, amount and day.
        item._widgets = [panel, .. new[] { item._goldIcon, item._xpIcon, item._cashIcon }.Select(o => o!.GetComponent<Widget>()!), item._dayLabel, item._amountLabel, item._checkmark];
        item._baseDepth = 4;
        // The seven widgets rest at depths 4 to 10 and are lifted to 12 to 18, which puts the
        // animated card wholly above its resting neighbours.
        item._animationDepth = 12;
        return item;
    }

    /// <summary>
    /// Stacks the three icons on one spot at one depth; SetIconSprite later leaves at most one of
    /// them active.
    /// </summary>
    static void Icons(DailyRewardItem item, Transform parent, float x, float y, int size)
    {
        item._goldIcon = PopupKit.Sprite("gold", parent, "gold", x, y, size, size, 5).SceneObject;
        item._xpIcon = PopupKit.Sprite("xp", parent, "xp", x, y, size, size, 5).SceneObject;
        item._cashIcon = PopupKit.Sprite("cash", parent, "cash", x, y, size, size, 5).SceneObject;
    }

    /// <summary>The collect animation: the card swells and settles.</summary>
    static Tween Pulse(SceneObject card, float scale)
    {
        TweenScale pulse = card.AddComponent<TweenScale>();
        pulse.From = new Vector3(scale, scale, 1f);
        pulse.To = Vector3.One;
        pulse.Duration = 0.45f;
        // BackOut overshoots its target, so the card dips slightly below full size before it rests
        // at 1.
        pulse.Ease = Ease.BackOut;
        // Stays off while the popup is being built; PlayCollectAnimation starts it.
        pulse.Enabled = false;
        return pulse;
    }
}
