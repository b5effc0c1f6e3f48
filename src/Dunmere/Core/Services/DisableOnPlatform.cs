using Stage;

/// <summary>Deactivates its scene object when it is created on the platform named by <see cref="DisableOn"/>.</summary>
public class DisableOnPlatform : Component
{
    public enum Platform
    {
        None = 0,
        IOS = 1,
        Android = 2,
        WSA = 3,
        Amazon = 4,
    }

    /// <summary>The game is built for one platform family.</summary>
    public static Platform CurrentPlatform => Platform.Android;

    public Platform DisableOn { get; set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (DisableOn == CurrentPlatform)
            SceneObject.SetActive(false);
    }
}
