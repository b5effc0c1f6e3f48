/*
 * Turns the base class's single rating question into a short chain of popups and reduces the
 * outcome to one yes or no. The base class calls ShowRatingRequestPopup; a yes to the first popup
 * opens the second, whose buttons give the answer, while a no answers at once and then shows the
 * feedback address. A subclass draws the popups through ShowPopup and may override the keys or a
 * whole step.
 */
using System.Globalization;
using Stage;
using VARNE.Core;
using VelmoraNativeBindings;

namespace VARNEEngine;

/// <summary>
/// The rating request in two popups: first whether the player likes the game; on yes, whether they would
/// rate it in the store; on no, the address for feedback. Every refusal or dismissal ends the interest.
/// </summary>
public abstract class DefaultTwoStageRatingRequestManager : RatingRequestManager
{
    readonly string _gameTitle;

    protected DefaultTwoStageRatingRequestManager(Component component, INativeBindings? nativeBindings, Messenger messenger, string appID, int buildVersion, string gameTitle)
        : base(component, nativeBindings, messenger, appID, buildVersion)
    {
        _gameTitle = gameTitle;
    }

    public virtual string AppreciateFeedbackKey => "rating_appreciate_your_feedback";

    public virtual string DoLikePlayingKey => "rating_do_like_playing";

    public virtual string YesKey => "rating_yes";

    public virtual string NotReallyKey => "rating_not_really";

    public virtual string SorryToHearKey => "rating_sorry_to_hear";

    public virtual string DescriptionKey => "rating_rate_game_description";

    public virtual string FeedbackAtKey => "rating_feedback_at";

    public virtual string WillDoKey => "rating_will_do";

    public virtual string YeahSureKey => "rating_yeah_sure";

    public virtual string ThanksKey => "thank_you";

    public virtual string NoThanksKey => "no_thanks";

    /// <summary>The maker's feedback address (plain text, not a key).</summary>
    public virtual string FeedbackEmail => DUN.OnlineSettings.Get(DUN.OnlineSettings.FeedbackEmailKey);

    public virtual string GameIconKey => "icon";

    public virtual string FiveStarIconKey => "fivestar_icon";

    protected override void ShowRatingRequestPopup(Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        // True makes the base class open the store page and record the build; false clears the
        // player's interest.
        ShowLikeGamePopup(() => answer(true), () => answer(false));
    }

    protected virtual void ShowLikeGamePopup(Action positive, Action negative)
    {
        DUN.Analytics.ScreenView("rating_like_game");
        // Yes gives no answer yet: it passes both callbacks on to the second popup, and the base
        // class hears nothing until that one is answered.
        ShowPopup(Localization.GetText(AppreciateFeedbackKey), GameIconKey, Format(DoLikePlayingKey, _gameTitle),
            Localization.GetText(YesKey), Localization.GetText(NotReallyKey),
            () => RequestRatingPopup(positive, negative),
            () =>
            {
                // The refusal is reported before the feedback popup opens, so it counts however
                // that popup is closed.
                negative();
                ShowFeedbackPopup();
            },
            negative);
    }

    protected virtual void RequestRatingPopup(Action positive, Action negative)
    {
        DUN.Analytics.ScreenView("rating_request");
        ShowPopup(Localization.GetText(ThanksKey), FiveStarIconKey, Format(DescriptionKey, _gameTitle),
            Localization.GetText(YeahSureKey), Localization.GetText(NoThanksKey), positive, negative, negative);
    }

    protected virtual void ShowFeedbackPopup()
    {
        DUN.Analytics.ScreenView("rating_feedback");
        // The answer was already given, so all three callbacks are null, and an implementation of
        // ShowPopup must accept that.
        ShowPopup(Localization.GetText(SorryToHearKey), GameIconKey, Format(FeedbackAtKey, FeedbackEmail),
            Localization.GetText(WillDoKey), Localization.GetText(NoThanksKey), null, null, null);
    }

    protected abstract void ShowPopup(string title, string iconKey, string description, string yesText, string noText, Action? yes, Action? no, Action? dismiss);

    /// <summary>
    /// The value replaces {0} in the localized text; a text that asks for {1} throws a
    /// FormatException.
    /// </summary>
    static string Format(string key, string value) => string.Format(CultureInfo.CurrentCulture, Localization.GetText(key), value);
}
