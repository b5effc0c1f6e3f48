using System.Numerics;
using VARNE.Core;

/// <summary>
/// The floating plings above buildings. Until the interface draws them, each pling asked for is kept in
/// <see cref="Shown"/> (kind, texts and where), newest last.
/// </summary>
public class IconManager : SingletonComponent<IconManager>
{
    /// <summary>One pling asked for: its kind, its text, the XP texts below it (empty when none) and its position.</summary>
    public sealed record Pling(DUNEnums.PlingType Kind, string Text, string XPText, string SecondXPText, Vector3 Position);

    public List<Pling> Shown { get; } = [];

    public void Show(DUNEnums.PlingType kind, string text, Vector3 position) => Shown.Add(new Pling(kind, text, string.Empty, string.Empty, position));

    public void Show(DUNEnums.PlingType kind, string text, string xpText, Vector3 position) =>
        Shown.Add(new Pling(kind, text, xpText, string.Empty, position));

    public void Show(DUNEnums.PlingType kind, string text, string xpText, string secondXPText, Vector3 position) =>
        Shown.Add(new Pling(kind, text, xpText, secondXPText, position));
}
