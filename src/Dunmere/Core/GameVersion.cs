namespace DUN;

/// <summary>The version of this build, used by the cloud-save rules, level rewards, crash reports and backend requests.</summary>
public static class GameVersion
{
    public const string Version = "1.8.2";

    public const int BuildNumber = 93965;
}
