namespace DevCon;

/// <summary>The framework's developer console; it has no behaviour here and nothing creates one.</summary>
public class KORALConsole : ConsoleBase
{
}
