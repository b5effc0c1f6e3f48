using System.Numerics;
using VARNE.Core;

/// <summary>
/// The floating plings above buildings. Until the interface draws them, each pling asked for is kept in
/// <see cref="Shown"/> (kind, texts and where), newest last; the log keeps the newest
/// <see cref="MaxShownKept"/>, so a long game does not gather every pling it ever showed.
/// </summary>
public class IconManager : SingletonComponent<IconManager>
{
    /// <summary>One pling asked for: its kind, its text, the XP texts below it (empty when none) and its position.</summary>
    public sealed record Pling(DUNEnums.PlingType Kind, string Text, string XPText, string SecondXPText, Vector3 Position);

    /// <summary>How many of the newest plings <see cref="Shown"/> keeps: many more than can be on screen at once.</summary>
    public const int MaxShownKept = 64;

    /// <summary>The plings asked for, by sequence number; a reader keeps the number of the next one it has not seen.</summary>
    public RecentLog<Pling> Shown { get; } = new(MaxShownKept);

    /// <summary>The feedback balloons on screen, oldest first; each follows its vehicle until it ends or is tapped.</summary>
    public List<DUNFeedbackManager.VehicleWithMission> Missions { get; } = [];

    /// <summary>Shows a balloon over the mission's vehicle for its end time minus its start time.</summary>
    public void ShowMission(DUNFeedbackManager.VehicleWithMission mission) => Missions.Add(mission);

    /// <summary>A tap on a mission's balloon: the balloon kind handles it and the balloon goes.</summary>
    public void TapMission(DUNFeedbackManager.VehicleWithMission mission)
    {
        if (!Missions.Remove(mission))
            return;
        mission.Mission.OnIconClicked(mission);
    }

    public void Show(DUNEnums.PlingType kind, string text, Vector3 position) => Shown.Add(new Pling(kind, text, string.Empty, string.Empty, position));

    public void Show(DUNEnums.PlingType kind, string text, string xpText, Vector3 position) =>
        Shown.Add(new Pling(kind, text, xpText, string.Empty, position));

    public void Show(DUNEnums.PlingType kind, string text, string xpText, string secondXPText, Vector3 position) =>
        Shown.Add(new Pling(kind, text, xpText, secondXPText, position));
}
