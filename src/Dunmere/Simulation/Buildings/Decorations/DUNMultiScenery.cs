/// <summary>A joining scenery kind: pieces next to each other grow together.</summary>
public class DUNMultiScenery : DUNScenery
{
}
