using System.Collections;
using System.Diagnostics;
using Stage;

// Measures the engine's per-frame cost on the headless host: N objects that each update, plus N/10
// routines that each step every frame, against the same work done as plain method calls. Engine
// frames and plain frames alternate, so both see the same machine load.
// Usage: Stage.Bench [objects...]   (default: 100 1000 10000)
//        (each scale also with its components lying side by side in memory)
//        Stage.Bench draw [renderers...]   sort and cull against Array.Sort (default: 1000 20000)
//        Stage.Bench window [sprites] [frames]   window frames per second (needs a display)
//        Stage.Bench widgets [widgets]   UI toolkit frames: unchanged, one label changed, a scroll (default 2000)
//        Stage.Bench text [scripts...]   paragraph layout against raw shaping (default: Latin Japanese Arabic)
if (args.Length > 0 && args[0] == "draw")
    return DrawOrderBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "widgets")
    return WidgetsBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "text")
    return TextShapingBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "window")
    return WindowDrawBench.Run(args[1..]);
int[] scales = args.Length > 0 ? args.Select(int.Parse).ToArray() : new[] { 100, 1_000, 10_000 };
const int WarmupFrames = 200;
const double WarmupSeconds = 1.5;
const int MeasuredFrames = 2_000;
const int Rounds = 5;

Log.WriteToConsole = false;
Console.WriteLine($"median of {MeasuredFrames} frames, quietest of {Rounds} rounds, after at least {WarmupFrames} warm-up frames and {WarmupSeconds} s");
Console.WriteLine($"{"objects",8} {"routines",9} {"stage us/frame",15} {"plain us/frame",15} {"ratio",7} {"stage bytes/frame",18}");
foreach (int objects in scales)
{
    Measure(objects, objects / 10, grouped: false);
}
// The same loop over components added only after every object exists, so they lie side by side in
// memory as the plain objects do: the difference to the lines above is the cost of where they lie.
Console.WriteLine("components lying side by side (added after all objects were made):");
foreach (int objects in scales)
{
    Measure(objects, objects / 10, grouped: true);
}
return 0;

static void Measure(int objects, int routines, bool grouped)
{
    var backend = new HeadlessBackend();
    using var host = new Host(backend);
    host.Start();
    var spinners = new List<Spinner>(objects);
    if (grouped)
    {
        var made = new List<SceneObject>(objects);
        for (int i = 0; i < objects; i++)
            made.Add(new SceneObject("spinner " + i));
        foreach (SceneObject o in made)
            spinners.Add(o.AddComponent<Spinner>());
    }
    else
    {
        for (int i = 0; i < objects; i++)
            spinners.Add(new SceneObject("spinner " + i).AddComponent<Spinner>());
    }
    for (int i = 0; i < routines; i++)
        spinners[i % objects].StartRoutine(Counter.Count());

    var plain = new PlainLoop(objects, routines);

    // Warm up by time as well as by frames, so tiered compilation has settled before measuring.
    var warmup = Stopwatch.StartNew();
    while (warmup.Elapsed.TotalSeconds < WarmupSeconds || backend.PresentedFrames < WarmupFrames)
    {
        host.RunFrame();
        plain.Frame();
    }

    // Several rounds; the quietest one (lowest engine median) is reported, with the plain median of
    // the same round, since other processes on the machine only ever add time.
    double bestStage = double.MaxValue;
    double bestPlain = 0;
    double bytesPerFrame = 0;
    for (int round = 0; round < Rounds; round++)
    {
        var stageTimes = new double[MeasuredFrames];
        var plainTimes = new double[MeasuredFrames];
        long allocated = 0;
        for (int f = 0; f < MeasuredFrames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            stageTimes[f] = Microseconds(start);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            start = Stopwatch.GetTimestamp();
            plain.Frame();
            plainTimes[f] = Microseconds(start);
        }
        double stageMedian = Median(stageTimes);
        if (stageMedian < bestStage)
        {
            bestStage = stageMedian;
            bestPlain = Median(plainTimes);
        }
        bytesPerFrame = Math.Max(bytesPerFrame, (double)allocated / MeasuredFrames);
    }
    if ((routines > 0 && Counter.Steps == 0) || spinners[0].Value <= 0 || !plain.Ran)
        throw new InvalidOperationException("a loop did not run its work");

    Console.WriteLine($"{objects,8} {routines,9} {bestStage,15:F2} {bestPlain,15:F2} {bestStage / bestPlain,7:F2} {bytesPerFrame,18:F1}");
}

// NOTE: from raw timestamps; TimeSpan would round every frame to 0.1 us.
static double Microseconds(long start) => (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;

static double Median(double[] values)
{
    Array.Sort(values);
    return values[values.Length / 2];
}

sealed class Spinner : Component
{
    public float Value;

    protected override void OnUpdate() => Value += Time.DeltaTime;
}

/// <summary>The floor: the same updates and routine steps as direct calls over arrays.</summary>
sealed class PlainLoop
{
    readonly PlainSpinner[] _spinners;
    readonly IEnumerator[] _routines;
    long _yielded;

    public PlainLoop(int objects, int routines)
    {
        _spinners = new PlainSpinner[objects];
        for (int i = 0; i < objects; i++)
            _spinners[i] = new PlainSpinner();
        _routines = new IEnumerator[routines];
        for (int i = 0; i < routines; i++)
            _routines[i] = Counter.Count();
    }

    public bool Ran => _spinners[0].Value > 0 && _yielded == 0;

    public void Frame()
    {
        PlainSpinner[] spinners = _spinners;
        for (int i = 0; i < spinners.Length; i++)
            spinners[i].Update();
        // A routine runner has to read what each routine yielded; the plain loop does the same.
        IEnumerator[] routines = _routines;
        for (int i = 0; i < routines.Length; i++)
        {
            if (routines[i].MoveNext() && routines[i].Current is not null)
                _yielded++;
        }
    }
}

class PlainBehaviour
{
    public virtual void Update()
    {
    }
}

sealed class PlainSpinner : PlainBehaviour
{
    public float Value;

    public override void Update() => Value += Time.DeltaTime;
}

static class Counter
{
    public static long Steps;

    public static IEnumerator Count()
    {
        while (true)
        {
            Steps++;
            yield return null;
        }
    }
}
