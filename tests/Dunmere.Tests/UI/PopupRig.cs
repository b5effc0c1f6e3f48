using DUN;
using DunmereTests.Core;
using Stage;

namespace DunmereTests.UI;

/// <summary>The game's interface on a headless host: the HUD current, the generic popup and a second one to stack on it, the confirm bar.</summary>
public sealed class PopupRig : IDisposable
{
    readonly HeadlessRun _run = new();

    public PopupRig(Action<GameUIBuilder>? beforeStart = null)
    {
        GUIView.PopupCount = 0;
        try
        {
            Ui = GameUIBuilder.Build();
            Second = GenericPopupBuilder.Build<GalleryPopupState>(Ui.Fsm, Ui.Root);
            beforeStart?.Invoke(Ui);
            Step();
        }
        catch
        {
            _run.Dispose();
            throw;
        }
    }

    public GameUIBuilder Ui { get; }

    public GalleryPopupState Second { get; }

    public FiniteStateMachine Fsm => Ui.Fsm;

    public PopupManager Popups => Ui.Popups;

    public GenericPopupState Generic => Fsm.GetState<GenericPopupState>()!;

    public HUDConfirmState Confirm => Fsm.GetState<HUDConfirmState>()!;

    public LogCapture Log => _run.Log;

    public HeadlessBackend Backend => _run.Backend;

    public void Step(int frames = 1) => _run.Step(frames);

    /// <summary>Presses and releases Escape over two frames.</summary>
    public void Escape()
    {
        Backend.Input.PressKey(KeyCode.Escape);
        Step();
        Backend.Input.ReleaseKey(KeyCode.Escape);
        Step();
    }

    public void Dispose()
    {
        _run.Dispose();
        GUIView.PopupCount = 0;
    }
}
