/*
 * Guards the table of stored classes, GameStorables.All, against gaps and against classes that do
 * not survive a save. One test compares the table with the assembly by reflection. The other saves
 * one object per class, has a child process read the save, and compares type names and formatted
 * trees. The child is needed because classes already used in this process could hide a class that
 * cannot be found from a cold start.
 */
using System.Diagnostics;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Persistence;

public class StoredClassesTests
{
    static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Every_stored_class_of_the_game_is_in_the_one_table()
    {
        // Takes in concrete, non-generic classes only, since interfaces, abstract bases and open
        // generics cannot be instantiated from a save.
        Type[] stored = typeof(GameStorables).Assembly.GetTypes()
            .Where(t => typeof(IStorable).IsAssignableFrom(t) && t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters)
            .ToArray();
        HashSet<Type> table = GameStorables.All.Select(e => e.Type).ToHashSet();

        Assert.Empty(stored.Where(t => !table.Contains(t)).Select(t => t.FullName));
        // The set drops repeated types, so equal counts mean that no type is listed twice.
        Assert.Equal(table.Count, GameStorables.All.Count);
    }

    [Fact]
    public void Every_stored_class_saved_here_reads_back_as_itself_in_a_fresh_process()
    {
        // Comes before the first Storage call, and its Root is the folder the child is told to
        // read.
        using var folder = new StorageFolder();
        Dictionary<string, object?> root = Storage.Get(StorageLifecycle.Game)!.Root;
        var expected = new Dictionary<string, (string Type, string Tree)>(StringComparer.Ordinal);
        foreach ((Type type, Func<IStorable> create) in GameStorables.All)
        {
            // Classes without a sample are saved in the form their table entry creates.
            IStorable value = Sample(type) ?? create();
            root[type.FullName!] = value;
            // The tree is taken from the live object before the save, so the comparison covers
            // writing and reading together.
            expected[type.FullName!] = (type.FullName!, StorageTreeText.Format(value.ToStorage()));
        }
        Storage.SaveLifecycle(StorageLifecycle.Game);

        Dictionary<string, (string Type, string Tree)> read = ReadInChild(folder.Root);

        // The storage adds its own entries (creation, update, version) beside the test's.
        Assert.Equal(expected, expected.Keys.ToDictionary(k => k, k => read.GetValueOrDefault(k)));
    }

    /// <summary>A stored object holding something, for the classes whose empty form would prove little.</summary>
    static IStorable? Sample(Type type)
    {
        if (type == typeof(Currencies))
            return new Currencies("Gold", 12.50m);
        if (type == typeof(Daily.Day))
            return new Daily.Day(2026, 2, 28);
        if (type == typeof(FreeBuildingReward))
            return new FreeBuildingReward("small_house", 3);
        if (type == typeof(XPBoostReward))
            return new XPBoostReward(50, Start, TimeSpan.FromHours(2));
        if (type == typeof(ExpirableCrane))
            return new ExpirableCrane(Start.AddDays(3));
        if (type == typeof(DUNBuilderManager.ExpirableCranes))
            return new DUNBuilderManager.ExpirableCranes { new ExpirableCrane(Start.AddHours(1)), new ExpirableCrane(Start.AddDays(7)) };
        if (type == typeof(ZedrinServerEventHandler.StorableStringList))
            return new ZedrinServerEventHandler.StorableStringList { "t1", "t2" };
        if (type == typeof(DUNAdBuildingEffectManager.AdBuildingEffects))
        {
            var bank = new BankAdBuildingEffect();
            bank.SetStartAndEndTimes(Start, Start.AddHours(4));
            return new DUNAdBuildingEffectManager.AdBuildingEffects { bank };
        }
        // Catches the effect classes together, so a new subclass needs no line here as long as it
        // has a public parameterless constructor. The collection of effects is matched by its
        // exact type above.
        if (typeof(AdBuildingEffect).IsAssignableFrom(type))
        {
            var effect = (AdBuildingEffect)Activator.CreateInstance(type)!;
            effect.SetStartAndEndTimes(Start, Start.AddMinutes(30));
            return effect;
        }
        // Null sends the caller back to the table's own create function.
        return null;
    }

    /// <summary>Runs the child that reads the save before anything else of the game has run, and parses its lines.</summary>
    static Dictionary<string, (string Type, string Tree)> ReadInChild(string dataFolder)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child's assembly must lie in the test's output folder, beside the test assembly.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StorageCrashChild.dll"));
        start.ArgumentList.Add("--read");
        start.ArgumentList.Add(dataFolder);
        using Process process = Process.Start(start)!;
        // Error output is drained in the background while standard output is read. Reading one
        // after the other could block both processes once the unread pipe fills up.
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the child did not end");
        Assert.True(process.ExitCode == 0, "the child ended with " + process.ExitCode + ": " + error.Result);

        var read = new Dictionary<string, (string Type, string Tree)>(StringComparer.Ordinal);
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = line.Split('\t');
            // Each line holds the key, the type name and the tree, separated by tabs. The tree's
            // line breaks arrive as a backslash and an n, which keeps one object on one line, and
            // are turned back here.
            Assert.Equal(3, parts.Length);
            read[parts[0]] = (parts[1], parts[2].Replace("\\n", "\n", StringComparison.Ordinal));
        }
        return read;
    }
}
