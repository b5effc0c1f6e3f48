/// <summary>The social bindings on a developer's machine: they only log what was asked.</summary>
public sealed class SocialEditorBindings : ISocialBindings
{
    public void SomethingCompletelyDifferent(string code) => Stage.Log.Info("SomethingCompletelyDifferent: " + code);
}
