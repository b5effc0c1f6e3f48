using Stage;

/// <summary>
/// The UI's profit icon above a commercial building. Its presence tells the tile icon that the profit
/// icon follows the tile's hidden state itself.
/// </summary>
public class CashProfitIcon : Component
{
}
