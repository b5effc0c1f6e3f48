/*
 * Runs the gesture state machine over the tracked fingers. ProcessGestures first handles ended and
 * moved fingers, which may change the state, and then does the camera or building work for the
 * state that results. A drag starts as Panning in MoveGesture, which may turn it at once into
 * BuildingPanning or RoadDragging; a second moving finger makes a pan or road drag a Pinching, and
 * EndGesture leads back. The panning and pinching finger ids say who owns the gesture, so another
 * finger cannot end it.
 */
using System.Numerics;
using Stage;

namespace VARNEEngine;

// What the fingers do: pans, flings, pinch and wheel zoom, drags of the tile being placed and of roads.
public partial class IslandInput
{
    void ProcessGestures()
    {
        // Reported only if the state is Idle after the loop, so a second finger's tap during a pan
        // is no click on nothing.
        bool unhandledTap = false;
        for (int i = 0; i < fingerCount; i++)
        {
            ref Finger f = ref fingers[i];
            switch (f.phase)
            {
                case FingerPhase.Ended:
                    // EndGesture comes first, so the state is settled before the tap is handled. A
                    // finger that moved is no tap, even if it came back to its start.
                    EndGesture(ref f);
                    if (!f.hasMoved && !HandleTapAt(f.currentPosition))
                        unhandledTap = true;
                    break;
                case FingerPhase.Moved:
                    MoveGesture(ref f);
                    break;
            }
        }
        Camera? camera = Camera;
        if (camera == null)
            return;
        if (state is State.Panning or State.Pinching)
            PanAndPinch(camera);
        else if (state == State.BuildingPanning)
            DragTileBeingPlaced(camera);
        else if (state == State.RoadDragging)
            DragRoad(camera);
        else if (state == State.Idle && unhandledTap)
            FireClickedNothingEvent();
    }

    void EndGesture(ref Finger f)
    {
        if (state == State.RoadDragging)
        {
            // A road drag never flings: the camera stayed where it was while the road was laid.
            if (f.id != panningFingerID)
                return;
            state = State.Idle;
            panningFingerID = InvalidFingerID;
            lastRoadIndex = GridIndex.invalid;
            PopFrameRate();
        }
        else if (state is State.Panning or State.BuildingPanning)
        {
            if (f.id != panningFingerID)
                return;
            state = State.Idle;
            panningFingerID = InvalidFingerID;
            // Pixels per second, averaged over up to five samples: at 160 dpi a mean of 320 is 2
            // inches per second, over the threshold of 0.2. The camera moves against the finger,
            // hence the minus sign. A fling keeps its frame rate request, which OnUpdate pops when
            // it stops.
            Vector2 mean = f.MeanVelocity();
            if (f.velocityCount > 0 && (mean / Dpi).Length() > FlingThreshold)
            {
                cameraAnimation = CameraAnimation.Deceleration;
                cameraAnimationStart = Now;
                cameraAnimationVelocity = -mean;
            }
            else
            {
                PopFrameRate();
            }
        }
        else if (state == State.Pinching)
        {
            // The finger that stays down goes on panning. From here on its own previous position
            // is used instead of the midpoint, so the view does not jump.
            if (f.id == panningFingerID)
            {
                panningFingerID = pinchingFingerID;
                state = State.Panning;
            }
            else if (f.id == pinchingFingerID)
            {
                state = State.Panning;
            }
            pinchingFingerID = InvalidFingerID;
        }
    }

    void MoveGesture(ref Finger f)
    {
        if (state is State.Panning or State.RoadDragging)
        {
            if (f.id == panningFingerID)
                return;
            // A second finger turns any one-finger drag into a pinch, a road drag too: that is how the
            // view moves while roads are laid.
            if (state == State.RoadDragging)
                lastRoadIndex = GridIndex.invalid;
            else
                PushFrameRate();
            // A road drag does not resume after the pinch: EndGesture leaves Panning, so the
            // remaining finger moves the view.
            state = State.Pinching;
            pinchingFingerID = f.id;
        }
        else if (state == State.Idle)
        {
            // Cancelling pops the frame rate request, so the new one is pushed after it. Panning
            // is set early as the fallback for the returns below.
            CancelCameraAnimation();
            state = State.Panning;
            PushFrameRate();
            panningFingerID = f.id;
            Builder? builder = island != null ? island.builder : null;
            IsometricGrid? grid = island != null ? island.grid : null;
            Camera? camera = Camera;
            if (grid == null || builder == null || camera == null)
                return;
            if (builder.IsBuildingRoad)
            {
                // Passes the start position because the finger has already travelled the movement
                // threshold, and the road could otherwise miss its first cells.
                BeginRoadDrag(camera, grid, builder, f.startPosition);
                return;
            }
            if (!builder.IsBuilding)
                return;
            Vector2 start = ToWorld(camera, f.startPosition);
            SceneObject? under = GetClosestSceneObjectAt(start);
            GridTile? tile = under?.GetComponent<GridTile>();
            if (tile != null && ReferenceEquals(tile, builder.CurrentTile))
            {
                state = State.BuildingPanning;
                Vector2 origin = grid[tile.Index].origin;
                Vector3 g = grid.Transform.Position;
                // Remembers where the tile was gripped, so that it does not jump under the finger.
                // With the reference point at (4, 2) and the grip at (4.5, 2.5) the offset is
                // (0.5, 0.5), and a finger at (6.5, 3.5) then asks for the cell at (6, 3).
                buildingPanningOffset = start - (new Vector2(g.X, g.Y) + origin + new Vector2(0f, grid.elementSize.Y * 0.5f));
            }
        }
    }

    void PanAndPinch(Camera camera)
    {
        int pan = IndexOfFingerID(panningFingerID);
        if (pan < 0)
            return;
        Vector2 p = fingers[pan].previousPosition, c = fingers[pan].currentPosition;
        int pinch = state == State.Pinching ? IndexOfFingerID(pinchingFingerID) : -1;
        if (pinch >= 0)
        {
            p = (p + fingers[pinch].previousPosition) * 0.5f;
            c = (c + fingers[pinch].currentPosition) * 0.5f;
        }
        Rect rect = camera.PixelRect;
        float w = rect.Width, h = rect.Height, s = camera.OrthographicSize, a = camera.Aspect;
        Vector3 pos = camera.Transform.Position;
        // Converts pixels to world units: the view is 2 × size high, so at size 5 and height 1000
        // a drag of 100 pixels moves the camera 1 unit the other way.
        pos.X -= (c.X - p.X) / w * 2f * s * a;
        pos.Y -= (c.Y - p.Y) / h * 2f * s;
        camera.Transform.Position = pos;
        if (pinch >= 0)
        {
            float d0 = (fingers[pan].previousPosition - fingers[pinch].previousPosition).Length();
            float d1 = (fingers[pan].currentPosition - fingers[pinch].currentPosition).Length();
            if (d0 > 0f && d1 > 0f)
            {
                // Spreading fingers (d1 > d0) shrink the size. Past a limit, d1 is replaced by the
                // distance that lands exactly on it, so that the size and the shift below use the
                // same ratio.
                float ppi = d0 / d1 * PixelsPerInchFor(s, camera);
                float limit = ppi < _minPixelsPerInch ? _minPixelsPerInch : ppi > _maxPixelsPerInch ? _maxPixelsPerInch : ppi;
                if (limit != ppi && limit > 0f)
                    d1 = d0 * 2f * s * PixelsPerUnit * Dpi / (limit * h);
                float size = s * d0 / d1;
                camera.OrthographicSize = size;
                // Keeps the world point under the midpoint in place, as s - size equals k × size.
                // Going from 100 to 200 pixels at size 6 gives size 3 and k = 1, so the shift
                // makes up for the 3 units of half height lost.
                float k = (d1 - d0) / d0;
                pos = camera.Transform.Position;
                pos.X += k * 2f * size * a * (c.X - (rect.X + (w * 0.5f))) / w;
                pos.Y += k * 2f * size * (c.Y - (rect.Y + (h * 0.5f))) / h;
                camera.Transform.Position = pos;
            }
        }
        ApplyCameraBounds();
    }

    void DragTileBeingPlaced(Camera camera)
    {
        int pan = IndexOfFingerID(panningFingerID);
        Builder? builder = island != null ? island.builder : null;
        IsometricGrid? grid = island != null ? island.grid : null;
        if (pan < 0 || builder == null || grid == null)
            return;
        Vector2 at = ToWorld(camera, fingers[pan].currentPosition) - buildingPanningOffset;
        builder.UpdateBuild(grid.ConvertIslandCoordinateToGridIndex(at.X, at.Y));
    }

    /// <summary>In road mode a drag that starts on the grid lays the road from its first cell on; one off the grid pans.</summary>
    void BeginRoadDrag(Camera camera, IsometricGrid grid, Builder builder, Vector2 screenStart)
    {
        Vector2 start = ToWorld(camera, screenStart);
        GridIndex cell = grid.ConvertIslandCoordinateToGridIndex(start.X, start.Y);
        if (cell.isInvalid || !grid.IsWithinBounds(cell))
            return;
        state = State.RoadDragging;
        lastRoadIndex = cell;
        // RoadSteps leaves out its starting cell, so this one is laid here.
        builder.UpdateRoad(cell);
    }

    /// <summary>
    /// Lays the road on every cell from the last one laid to the one under the finger, one step along u
    /// or v at a time, so that a quick drag leaves no gaps and the road joins up.
    /// </summary>
    void DragRoad(Camera camera)
    {
        int pan = IndexOfFingerID(panningFingerID);
        Builder? builder = island != null ? island.builder : null;
        IsometricGrid? grid = island != null ? island.grid : null;
        if (pan < 0 || builder == null || grid == null || !builder.IsBuildingRoad || lastRoadIndex.isInvalid)
            return;
        Vector2 at = ToWorld(camera, fingers[pan].currentPosition);
        GridIndex target = grid.ConvertIslandCoordinateToGridIndex(at.X, at.Y);
        // Off the grid lastRoadIndex is kept, so the road continues from there when the finger
        // comes back.
        if (target.isInvalid || !grid.IsWithinBounds(target))
            return;
        foreach (GridIndex cell in RoadSteps(lastRoadIndex, target))
            builder.UpdateRoad(cell);
        lastRoadIndex = target;
    }

    /// <summary>The cells after <paramref name="from"/> up to <paramref name="to"/>, each beside the one before.</summary>
    public static IEnumerable<GridIndex> RoadSteps(GridIndex from, GridIndex to)
    {
        int du = to.u - from.u, dv = to.v - from.v;
        int su = Math.Sign(du), sv = Math.Sign(dv);
        int nu = Math.Abs(du), nv = Math.Abs(dv);
        int u = from.u, v = from.v;
        // Walk the straight line between the two cells, taking the step along u or along v that keeps
        // closest to it.
        for (int iu = 0, iv = 0; iu < nu || iv < nv;)
        {
            // Compares the midpoints of the next step on each axis; ties go to v, and a used-up
            // axis hands over to the other. From (0, 0) to (2, 1): 0.25 < 0.5 steps u to (1, 0),
            // 0.75 > 0.5 steps v to (1, 1), then u reaches (2, 1). Equal cells yield nothing.
            if ((0.5 + iu) / Math.Max(nu, 1) < (0.5 + iv) / Math.Max(nv, 1) ? iu < nu : iv >= nv)
            {
                u += su;
                iu++;
            }
            else
            {
                v += sv;
                iv++;
            }
            yield return new GridIndex(u, v);
        }
    }

    static Vector2 ToWorld(Camera camera, Vector2 screen)
    {
        Vector3 w = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        return new Vector2(w.X, w.Y);
    }
}
