// Dunmere's benchmarks; the first argument picks one, the rest go to it.
// Usage: Dunmere.Bench storage [megabytes]
//        Dunmere.Bench island [frames]
//        Dunmere.Bench window [seconds]   (the living island in the real window beside plain Raylib-cs; needs a display)
//        Dunmere.Bench startup [launches] [pictures folder or -] [showcases program]   (Release showcases program, under a display)
//        Dunmere.Bench list [rows] [units a frame]   (the recycling list scrolled end to end)
//        Dunmere.Bench shot SCENE FRAMES PATH   (a headless frame saved as a PNG)
//        Dunmere.Bench analytics
//        Dunmere.Bench travel [travels]   (the main island and Snow in turn through the islands manager)
//        Dunmere.Bench loading [runs] [desktop executable or -] [pictures folder]   (Release desktop, under a display)
//        Dunmere.Bench background [jpeg]   (an island background decoded and cut down by 1, 2 and 4)
//        Dunmere.Bench boards [records ...]   (leaderboard pages and posts on the local server, default 10000 and 100000)
//        Dunmere.Bench server [seconds] [runs]   (32 clients reading and writing an island beside a plain endpoint, default 20 s and 3 runs)
string name = args.Length > 0 ? args[0] : "";
string[] rest = args.Length > 1 ? args[1..] : [];
switch (name)
{
    case "storage":
        return StorageBenchmark.Run(rest);
    case "island":
        return IslandFrameBenchmark.Run(rest);
    case "window":
        return WindowFrameBenchmark.Run(rest);
    case "startup":
        return StartupBenchmark.Run(rest);
    case "list":
        return RecyclerListBenchmark.Run(rest);
    case "loading":
        return LoadingScreenBenchmark.Run(rest);
    case "shot":
        return HeadlessShot.Run(rest);
    case "analytics":
        return AnalyticsBenchmark.Run(rest);
    case "travel":
        return TravelBenchmark.Run(rest);
    case "background":
        return BackgroundDecodeBenchmark.Run(rest);
    case "floor-window":
        // The floor the window benchmarks launch beside the game.
        return FloorWindow.Run();
    case "boards":
        return LeaderboardBenchmark.Run(rest);
    case "server":
        return ServerBenchmark.Run(rest);
    default:
        Console.Error.WriteLine("usage: Dunmere.Bench BENCHMARK [ARGS]; benchmarks: storage, island, window, startup, shot, analytics, list, loading, travel, background, boards, server");
        return 2;
}
