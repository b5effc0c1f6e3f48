/// <summary>The social bindings on the device, which were never written.</summary>
public sealed class SocialAndroidBindings : ISocialBindings
{
    public void SomethingCompletelyDifferent(string code) => Stage.Log.Error("Not implemented");
}
