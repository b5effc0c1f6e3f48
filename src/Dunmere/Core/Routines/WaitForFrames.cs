using Stage;

namespace DUN;

/// <summary>A routine wait until the engine's frame count has grown by the given number of frames.</summary>
public class WaitForFrames(int frames) : CustomWait
{
    readonly int _frame = Time.FrameCount + frames;

    public override bool KeepWaiting => Time.FrameCount < _frame;
}
