/*
 * Turns raw touch and mouse input into the finger slots that the gestures read. OnUpdate runs
 * ReadTouches, ReadMouse, ProcessGestures and EndFingers in that order: the readers fill in
 * current positions, the gestures compare them with the previous ones, and EndFingers copies
 * current to previous and frees ended slots. An ended finger thus stays visible to the gestures
 * for one pass. Slots 0 to fingerCount - 1 are in use, and the rest carry InvalidFingerID.
 */
using System.Numerics;
using Stage;

namespace VARNEEngine;

// The fingers followed this frame: touches and the mouse read into finger slots, and slots freed once
// their finger has ended.
public partial class IslandInput
{
    void ReadTouches()
    {
        newToucheDetected = false;
        activeTouches = false;
        Camera? camera = Camera;
        float now = Now;
        IReadOnlyList<Touch> touches = Input.Touches;
        for (int t = 0; t < touches.Count; t++)
        {
            Touch touch = touches[t];
            if (touch.Phase == TouchPhase.Began)
            {
                // Set even for a touch that gets no slot: OnUpdate cancels a camera animation on
                // it, and ReadMouse stands aside.
                newToucheDetected = true;
                activeTouches = true;
                if (fingerCount < fingers.Length && camera != null && camera.PixelRect.Contains(touch.Position))
                    BeginFinger(touch.FingerId, touch.Position, now);
            }
            int slot = IndexOfFingerID(touch.FingerId);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                if (slot >= 0)
                    fingers[slot].phase = FingerPhase.Ended;
            }
            else
            {
                activeTouches = true;
            }
            if (slot < 0)
                continue;
            ref Finger f = ref fingers[slot];
            f.lastSeenFrameIndex = currentFrameIndex;
            f.currentPosition = touch.Position;
            f.currentPositionTime = now;
            f.distance = (f.currentPosition - f.startPosition).Length();
            // Distance is measured straight from the start, and hasMoved stays set once the
            // threshold is passed; at 160 dpi, 0.15 inch is 24 pixels. An Ended phase is kept, so
            // a finger lifted in this very frame still ends, though no longer as a tap.
            if (!f.hasMoved && f.distance > MinMovementDistance * Dpi)
            {
                f.hasMoved = true;
                if (f.phase == FingerPhase.Began)
                    f.phase = FingerPhase.Moved;
            }
            // In the frame a finger begins both times are equal, so no sample is taken and nothing
            // is divided by zero.
            float dt = f.currentPositionTime - f.previousPositionTime;
            if (dt > 0f)
            {
                f.velocityIndex = (f.velocityIndex + 1) % VelocityBufferSize;
                f.velocities[f.velocityIndex] = (f.currentPosition - f.previousPosition) / dt;
                f.velocityCount = Math.Min(f.velocityCount + 1, VelocityBufferSize);
            }
        }
        if (!_hasTouch)
            return;
        // A touch the engine stopped reporting without an end is over all the same.
        for (int i = 0; i < fingerCount; i++)
        {
            if (fingers[i].id != MouseFingerID && fingers[i].lastSeenFrameIndex < currentFrameIndex)
                fingers[i].phase = FingerPhase.Ended;
        }
    }

    void BeginFinger(int id, Vector2 position, float now)
    {
        // Needs a free slot, which both callers check. The velocity array is kept from the slot's
        // last use: a count of 0 hides its old samples, and index -1 makes the first new one land
        // at 0.
        ref Finger f = ref fingers[fingerCount];
        f.id = id;
        f.phase = FingerPhase.Began;
        f.startPosition = f.previousPosition = f.currentPosition = position;
        f.startPositionTime = f.previousPositionTime = f.currentPositionTime = now;
        f.hasMoved = false;
        f.distance = 0f;
        f.velocityIndex = -1;
        f.velocityCount = 0;
        f.lastSeenFrameIndex = currentFrameIndex;
        fingerCount++;
    }

    void ReadMouse()
    {
        if (activeTouches || newToucheDetected)
            return;
        Camera? camera = Camera;
        float now = Now;
        Vector2 pointer = Input.MousePosition;
        bool released = false;
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            PushFrameRate();
            if (fingerCount < fingers.Length && camera != null && camera.PixelRect.Contains(pointer))
            {
                // Non-zero between a press that took a slot and its release; if it is still
                // non-zero with the button up, the release was missed.
                _mouseSkewGauge++;
                BeginFinger(MouseFingerID, pointer, now);
            }
        }
        if (Input.GetMouseButtonUp(MouseButton.Left))
        {
            released = true;
            int slot = IndexOfFingerID(MouseFingerID);
            if (slot >= 0)
            {
                _mouseSkewGauge--;
                fingers[slot].phase = FingerPhase.Ended;
            }
        }
        if (!Input.GetMouseButton(MouseButton.Left) && !released && _mouseSkewGauge != 0)
        {
            // The release happened where we could not see it (outside the window, or lost to focus).
            _mouseSkewGauge = 0;
            int slot = IndexOfFingerID(MouseFingerID);
            if (slot >= 0)
                fingers[slot].phase = FingerPhase.Ended;
            else
                Log.Error("fingerIndex of MouseFingerID < 0");
        }
        float d = Input.MouseScrollDelta.Y;
        if (MathF.Abs(d) > 1e-6f && camera != null && island != null)
        {
            float e = island.islandWorldBounds.Extents.Y;
            // Works out as size - e × d × 1.5 × dt, so a step scales with the island's height:
            // with e = 10, d = 1 and dt = 0.02 the size drops by 0.3.
            camera.OrthographicSize = e * ((camera.OrthographicSize / e) - (d * MouseScrollSensitivity * Time.UnscaledDeltaTime));
            ApplyCameraBounds();
        }
        int mouse = IndexOfFingerID(MouseFingerID);
        if (mouse < 0)
            return;
        ref Finger f = ref fingers[mouse];
        // No velocity samples are stored for the mouse, so its pans end without a fling.
        f.currentPosition = pointer;
        f.currentPositionTime = now;
        f.distance = (f.currentPosition - f.startPosition).Length();
        if (!f.hasMoved && f.distance >= MouseMinMovementDistance * Dpi)
        {
            f.hasMoved = true;
            if (f.phase == FingerPhase.Began)
                f.phase = FingerPhase.Moved;
        }
    }

    void EndFingers()
    {
        for (int i = 0; i < fingerCount; i++)
        {
            if (fingers[i].phase == FingerPhase.Ended)
                continue;
            fingers[i].previousPosition = fingers[i].currentPosition;
            fingers[i].previousPositionTime = fingers[i].currentPositionTime;
        }
        for (int i = fingerCount - 1; i >= 0; i--)
        {
            if (fingers[i].phase != FingerPhase.Ended)
                continue;
            // Shifting slots down copies references to their velocity arrays. Putting the freed
            // struct at the end gives that slot an array of its own; otherwise the last two slots
            // would write into the same one.
            Finger freed = fingers[i];
            for (int k = i; k < fingers.Length - 1; k++)
                fingers[k] = fingers[k + 1];
            freed.id = InvalidFingerID;
            fingers[^1] = freed;
            fingerCount--;
        }
    }

    public int IndexOfFingerID(int id)
    {
        for (int i = 0; i < fingers.Length; i++)
        {
            if (fingers[i].id == id)
                return i;
        }
        return -1;
    }
}
