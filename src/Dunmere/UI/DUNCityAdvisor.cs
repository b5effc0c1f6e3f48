using VARNE.Core;

/// <summary>
/// The city advisor's scene singleton; here only what the feedback balloons ask of it: the current
/// advice and showing the advisor. Working out the advice from the city comes with the interface.
/// </summary>
public class DUNCityAdvisor : SingletonComponent<DUNCityAdvisor>
{
    /// <summary>The advice worked out at the last <see cref="UpdateAdvise"/>.</summary>
    public DUNEnums.AdviceType AdviceType { get; set; }

    /// <summary>How often the advisor was shown (until the interface draws it).</summary>
    public int ShownCount { get; private set; }

    /// <summary>Works out the current advice; until the interface computes it, the advice set last stays.</summary>
    public void UpdateAdvise()
    {
    }

    public void Show() => ShownCount++;
}
