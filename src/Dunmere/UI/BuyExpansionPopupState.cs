/// <summary>The buy-expansion popup: the block offered, whose price it shows in cash and in gold.</summary>
public class BuyExpansionPopupState : PopupBaseState
{
    public DUNExpansions.ExpansionBlock? Block { get; set; }
}
