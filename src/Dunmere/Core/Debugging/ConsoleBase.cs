namespace DevCon;

/// <summary>The developer console's base; it has no behaviour here and nothing creates one.</summary>
public class ConsoleBase : Stage.Component
{
}
