using System.Globalization;
using System.Reflection;
using Stage;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace CollectionScopes;

/// <summary>
/// xUnit's own framework, except that each test collection runs in an <see cref="AppScope"/> of its own,
/// made when the collection starts: its fixtures, its tests and whatever they start see that scope's
/// engine and game state, so collections run side by side as if each were alone in a process. The tests
/// of one collection run one after another and share its scope, as the tests of one process did.
/// </summary>
/// <remarks>
/// <para>An assembly opts in with <c>[assembly: TestFramework("CollectionScopes.ScopedTestFramework", "CollectionScopes")]</c>.</para>
/// <para>Each scope starts with data folders of its own under a temporary folder of the test run, as a
/// process of its own would have its user's folders to itself, and then runs the assembly's
/// <see cref="ScopeSetUpAttribute"/> methods.</para>
/// <para>A collection that touches what no scope holds (the process's environment variables, its
/// signals) is named and has parallelisation disabled: it runs alone, after the others.</para>
/// </remarks>
public sealed class ScopedTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    sealed class AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        readonly string _folders = Path.Combine(Path.GetTempPath(), "scoped-tests-" + Guid.NewGuid().ToString("N"));
        readonly MethodInfo[] _setUps = FindSetUps(testAssembly);
        int _scopes;

        // Not async: the scope entered here flows into the collection's run, which the base starts before
        // this returns.
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            AppScope.Enter(new AppScope(testCollection.DisplayName));
            string root = Path.Combine(_folders, Interlocked.Increment(ref _scopes).ToString(CultureInfo.InvariantCulture));
            DataFolders.Configure(DataFolders.DefaultApplicationName, root);
            foreach (MethodInfo setUp in _setUps)
                setUp.Invoke(null, null);
            return base.RunTestCollectionAsync(messageBus, testCollection, testCases, cancellationTokenSource);
        }

        // The collections start in this order, as many at once as the run has threads: those with a class
        // marked as a long run first, the longest of them first, so the run does not end waiting on a long
        // one that started last.
        protected override async Task AfterTestAssemblyStartingAsync()
        {
            await base.AfterTestAssemblyStartingAsync();
            var seconds = new Dictionary<Guid, int>();
            foreach (IXunitTestCase test in TestCases)
            {
                if (test.TestMethod.TestClass.Class is IReflectionTypeInfo type && type.Type.GetCustomAttribute<LongRunAttribute>() is { } longRun)
                {
                    Guid collection = test.TestMethod.TestClass.TestCollection.UniqueID;
                    seconds[collection] = Math.Max(seconds.GetValueOrDefault(collection), longRun.Seconds);
                }
            }
            TestCollectionOrderer = new LongestFirst(TestCollectionOrderer, seconds);
        }

        sealed class LongestFirst(Xunit.ITestCollectionOrderer order, Dictionary<Guid, int> seconds) : Xunit.ITestCollectionOrderer
        {
            public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
                order.OrderTestCollections(testCollections).OrderByDescending(c => seconds.GetValueOrDefault(c.UniqueID));
        }

        public override void Dispose()
        {
            base.Dispose();
            try
            {
                if (Directory.Exists(_folders))
                    Directory.Delete(_folders, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder a test still holds open stays behind in the temporary folder; it harms nothing.
            }
        }

        static MethodInfo[] FindSetUps(ITestAssembly assembly) =>
            [.. ((IReflectionAssemblyInfo)assembly.Assembly).Assembly.GetTypes()
                .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                .Where(m => m.IsDefined(typeof(ScopeSetUpAttribute), inherit: false))];
    }
}

/// <summary>
/// Marks a static method without parameters that <see cref="ScopedTestFramework"/> calls in every scope it
/// makes, before the collection's fixtures and tests: what a test process once set up for all its tests,
/// each scope now sets up for itself.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ScopeSetUpAttribute : Attribute
{
}

/// <summary>
/// Marks a test class that takes far longer than most (it plays child processes, a whole session, every
/// building): <see cref="ScopedTestFramework"/> starts its collection before the others, the longest first.
/// </summary>
/// <param name="seconds">About how long its tests take together while the others run beside them.</param>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LongRunAttribute(int seconds) : Attribute
{
    public int Seconds { get; } = seconds;
}
