/// <summary>The overlay above a commercial building; here only the switch that shows every shop's profit timer at once.</summary>
public class CommercialOverlayController : OverlayController
{
#pragma warning disable CA2211, IDE1006 // a game-wide switch the HUD's eye button holds down
    public static bool showCommercialTimers;
#pragma warning restore CA2211, IDE1006
}
