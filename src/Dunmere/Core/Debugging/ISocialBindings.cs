/// <summary>The social features' native side; unfinished, and nothing calls it.</summary>
public interface ISocialBindings
{
    void SomethingCompletelyDifferent(string code);
}
