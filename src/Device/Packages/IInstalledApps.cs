namespace Device.Packages;

/// <summary>The phone's package manager, asked only whether an app is installed.</summary>
public interface IInstalledApps
{
    /// <summary>The package name of the installed app with this id; throws when there is none, as the phone's package manager does.</summary>
    string GetPackageName(string appId);
}
