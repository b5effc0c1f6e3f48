using System.Collections;

namespace Stage;

/// <summary>Advances every component's routines: once in the routine phase, and again for end-of-frame waits.</summary>
internal static class RoutineScheduler
{
    sealed class RunState
    {
        public readonly List<RoutineHandle> _routines = new();
        public List<RoutineHandle> _endOfFrame = new();
        public List<RoutineHandle> _endOfFrameRunning = new();
        public bool _anyFinished;
        public int _cursor;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<RoutineHandle> _routines => InScope._routines;
    static ref List<RoutineHandle> _endOfFrame => ref InScope._endOfFrame;
    static ref List<RoutineHandle> _endOfFrameRunning => ref InScope._endOfFrameRunning;
    static ref bool _anyFinished => ref InScope._anyFinished;

    public static int Count => _routines.Count;

    public static RoutineHandle Start(Component owner, IEnumerator routine)
    {
        var handle = new RoutineHandle(owner, routine);
        _routines.Add(handle);
        owner.RememberRoutine(handle);
        // The first step runs at once, inside the start call.
        handle.Step(Time.FrameCount);
        return handle;
    }

    public static void WaitForEndOfFrame(RoutineHandle handle) => _endOfFrame.Add(handle);

    public static void NoteFinished() => _anyFinished = true;

    public static void RunFrame()
    {
        int frame = Time.FrameCount;
        // Routines started during this pass wait for the next frame.
        int count = _routines.Count;
        int i = 0;
        // PERF: one guarded region for the pass; each step guards itself, so only a throwing wait
        // condition lands here, and it ends its routine as a throwing step would.
        while (i < count)
        {
            try
            {
                RunRange(i, count, frame);
                i = count;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                _routines[_cursor].Stop();
                i = _cursor + 1;
            }
        }
        Compact();
    }

    static ref int _cursor => ref InScope._cursor;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void RunRange(int start, int count, int frame)
    {
        int ahead = count >= Prefetch.WorthAbove ? count - Prefetch.Distance : 0;
        for (int i = start; i < count; i++)
        {
            _cursor = i;
            if (i < ahead)
            {
                Prefetch.Object(_routines[i + Prefetch.Distance]);
                Prefetch.Object(_routines[i + (Prefetch.Distance / 2)]._top);
            }
            RoutineHandle r = _routines[i];
            // PERF: most routines wait one frame; test that without the general call.
            if (r._wait == RoutineHandle.WaitKind.NextFrame ? r._steppedFrame != frame && r.IsRunning : r.IsReady(frame))
                r.Step(frame);
        }
    }

    public static void RunEndOfFrame()
    {
        (_endOfFrameRunning, _endOfFrame) = (_endOfFrame, _endOfFrameRunning);
        int frame = Time.FrameCount;
        for (int i = 0; i < _endOfFrameRunning.Count; i++)
        {
            RoutineHandle r = _endOfFrameRunning[i];
            if (r.IsRunning && r.WaitsForEndOfFrame)
                r.Step(frame);
        }
        _endOfFrameRunning.Clear();
        Compact();
    }

    static void Compact()
    {
        if (!_anyFinished)
            return;
        _anyFinished = false;
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    public static void Reset()
    {
        foreach (RoutineHandle r in _routines.ToArray())
            r.Stop();
        _routines.Clear();
        _endOfFrame.Clear();
        _endOfFrameRunning.Clear();
        _anyFinished = false;
    }
}
