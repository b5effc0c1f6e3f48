/// <summary>A tap opens the city advisor; the same advice comes at most once more until it changes.</summary>
public class DUNAdvisorBalloon : DUNSpeechBalloon
{
    public const string CityAdvisorOpenedKey = "cityAdvisorOpened";

    /// <summary>
    /// The advice at the last tap, not at the last showing; only OnIconClicked changes it. Until
    /// the first tap, BuildDecorations counts as already seen.
    /// </summary>
    DUNEnums.AdviceType _adviseType = DUNEnums.AdviceType.BuildDecorations;
    /// <summary>
    /// Counts checks that pass the cool-down and find the tapped advice unchanged: the first makes
    /// it 1 and passes, the second makes it 2 and fails. Different advice sets it back to 0.
    /// </summary>
    int _sameAdviseCount;

    public override void Start(DUNGameState? gameState, DUNFeedbackManager feedbackManager)
    {
        type = DUNEnums.SpeechBaloonType.CityAdvisor;
        base.Start(gameState, feedbackManager);
    }

    public override bool IsAvailable()
    {
        if (!base.IsAvailable())
            return false;
        DUNCityAdvisor? advisor = DUNCityAdvisor.InstanceIfAvailable;
        if (advisor == null)
            return false;
        advisor.UpdateAdvise();
        if (advisor.AdviceType == _adviseType)
        {
            // The check itself uses up the one repeat, so call IsAvailable only when a true result
            // will show the balloon.
            _sameAdviseCount++;
            return _sameAdviseCount < 2;
        }
        _sameAdviseCount = 0;
        return true;
    }

    public override void OnIconClicked(DUNFeedbackManager.VehicleWithMission mission)
    {
        base.OnIconClicked(mission);
        gameState?.SetValue(CityAdvisorOpenedKey, true);
        DUNCityAdvisor? advisor = DUNCityAdvisor.InstanceIfAvailable;
        if (advisor == null)
            return;
        advisor.Show();
        _adviseType = advisor.AdviceType;
    }
}
