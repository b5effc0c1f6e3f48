using System.Diagnostics;
using DUN;
using StbImageSharp;

/// <summary>
/// Decodes an island's high-resolution background as the loader does, cut down by 1, 2 and 4, beside the
/// plain decode of the same file, and prints the median milliseconds of each.
/// </summary>
internal static class BackgroundDecodeBenchmark
{
    const int Warmups = 3;
    const int Runs = 15;

    public static int Run(string[] args)
    {
        byte[] jpeg = args.Length > 0 ? File.ReadAllBytes(args[0]) : IslandBackgroundArt.HdJpeg(Island.Mediterranean);
        (int width, int height) = JpegDecoder.GetDimensions(jpeg);
        Console.WriteLine($"background {width} x {height}, {jpeg.Length / 1024} KB");
        Console.WriteLine($"plain decode (RGB):      {Median(() => ImageResult.FromMemory(jpeg, ColorComponents.RedGreenBlue)):0.0} ms");
        foreach (int factor in new[] { 1, 2, 4 })
            Console.WriteLine($"loader decode, factor {factor}: {Median(() => JpegDecoder.Decode(jpeg, width, height, factor)):0.0} ms  ({width / factor} x {height / factor})");
        return 0;
    }

    static double Median(Func<object> work)
    {
        for (int i = 0; i < Warmups; i++)
            GC.KeepAlive(work());
        var times = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            GC.KeepAlive(work());
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[Runs / 2];
    }
}
