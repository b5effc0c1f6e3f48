using System.Numerics;
using Stage;
using VARNE.Core;

/// <summary>
/// The island's in-world feedback: plings (a picture and a value rising from where money or XP was
/// earned, fading as they go) and the mission balloons over vehicles. Both are made under the open
/// island's world-space interface root and destroy themselves. Every pling asked for is also kept in
/// <see cref="Shown"/> (kind, texts and where), newest last, bounded to <see cref="MaxShownKept"/>.
/// </summary>
public class IconManager : SingletonComponent<IconManager>
{
    /// <summary>One pling asked for: its kind, its text, the XP texts below it (empty when none) and its position.</summary>
    public sealed record Pling(DUNEnums.PlingType Kind, string Text, string XPText, string SecondXPText, Vector3 Position);

    /// <summary>How many of the newest plings <see cref="Shown"/> keeps: many more than can be on screen at once.</summary>
    public const int MaxShownKept = 64;

    /// <summary>Seconds a pling rises.</summary>
    public const float PlingTime = 3f;

    sealed class RunState
    {
        public DateTime LastPlingTime;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>When the last pling was shown (UTC); the advertising holds interstitials back just after one.</summary>
    public static DateTime LastPlingTime
    {
        get => InScope.LastPlingTime;
        internal set => InScope.LastPlingTime = value;
    }

    /// <summary>The atlas sprite of each pling kind.</summary>
    public static readonly IReadOnlyDictionary<DUNEnums.PlingType, string> Plings = new Dictionary<DUNEnums.PlingType, string>
    {
        [DUNEnums.PlingType.Cash_Green] = "pling_cash_green",
        [DUNEnums.PlingType.Cash_Red] = "pling_cash_red",
        [DUNEnums.PlingType.XP] = "pling_xp",
        [DUNEnums.PlingType.Smiley] = "pling_smiley",
        [DUNEnums.PlingType.Gift] = "pling_gift",
        [DUNEnums.PlingType.Gold] = "pling_gold",
    };

    /// <summary>The plings asked for, by sequence number; a reader keeps the number of the next one it has not seen.</summary>
    public RecentLog<Pling> Shown { get; } = new(MaxShownKept);

    /// <summary>The feedback balloons on screen, oldest first; each follows its vehicle until it ends or is tapped.</summary>
    public List<DUNFeedbackManager.VehicleWithMission> Missions { get; } = [];

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        LastPlingTime = WallClock.UtcNow;
    }

    // The open island's interface root; an island shown without its controller (a showcase) has the scene's.
    static Transform? Root => global::Dunmere.Current?.UI3D;

    public static string? GetSprite(DUNEnums.PlingType kind) => Plings.TryGetValue(kind, out string? name) ? name : null;

    /// <summary>Shows a balloon over the mission's vehicle for its end time minus its start time.</summary>
    public void ShowMission(DUNFeedbackManager.VehicleWithMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        Missions.Add(mission);
        if (mission.Vehicle == null)
            return;
        var o = new SceneObject("MissionBalloon", Root);
        o.AddComponent<Icon>().Show(mission.Vehicle.Transform, mission.EndTime - mission.StartTime, mission);
    }

    /// <summary>A tap on a mission's balloon: the balloon kind handles it and the balloon goes.</summary>
    public void TapMission(DUNFeedbackManager.VehicleWithMission mission)
    {
        if (!Missions.Remove(mission))
            return;
        mission.Mission.OnIconClicked(mission);
    }

    /// <summary>The balloon's time is over without a tap.</summary>
    public void MissionEnded(DUNFeedbackManager.VehicleWithMission mission) => Missions.Remove(mission);

    public void Show(DUNEnums.PlingType kind, string text, Vector3 position) => Show(kind, text, position, true);

    public void Show(DUNEnums.PlingType kind, string text, Vector3 position, bool playSound)
    {
        Shown.Add(new Pling(kind, text, string.Empty, string.Empty, position));
        Rise(kind, text, position, playSound);
    }

    public void Show(DUNEnums.PlingType kind, string text, string xpText, Vector3 position)
    {
        Shown.Add(new Pling(kind, text, xpText, string.Empty, position));
        Rise(kind, text, position, true);
        Rise(DUNEnums.PlingType.XP, xpText, position - new Vector3(0f, 60f, 0f), false);
    }

    public void Show(DUNEnums.PlingType kind, string text, string xpText, string secondXPText, Vector3 position)
    {
        Shown.Add(new Pling(kind, text, xpText, secondXPText, position));
        Rise(kind, text, position, true);
        Rise(DUNEnums.PlingType.XP, xpText, position - new Vector3(0f, 45f, 0f), false);
        Rise(DUNEnums.PlingType.XP, secondXPText, position - new Vector3(0f, 90f, 0f), false);
    }

    void Rise(DUNEnums.PlingType kind, string text, Vector3 position, bool playSound)
    {
        if (playSound)
            DUNAudioManager.InstanceIfAvailable?.PlayAudioClip(DUNEnums.AudioClipType.Pling);
        LastPlingTime = WallClock.UtcNow;
        var o = new SceneObject("Pling", Root);
        o.AddComponent<global::Pling>().Show(GetSprite(kind), text, position, PlingTime);
    }
}
