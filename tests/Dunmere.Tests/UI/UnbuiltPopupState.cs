namespace DunmereTests.UI;

/// <summary>A popup state that no builder registers with the state machine.</summary>
public sealed class UnbuiltPopupState : PopupBaseState
{
}
