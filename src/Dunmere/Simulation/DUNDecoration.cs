/// <summary>A decoration: happiness without a crane.</summary>
public class DUNDecoration : DUNBuilding
{
}
