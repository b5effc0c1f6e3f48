/// <summary>A building that raises happiness.</summary>
public class DUNCommunityBuilding : DUNBuilding
{
}
