using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Tarvel.Service.Tests.BothStores", "Tarvel.Service.Tests")]

namespace Tarvel.Service.Tests;

/// <summary>The stores a service host can run on.</summary>
public enum TestStore
{
    Sqlite,
    Postgres,
}

/// <summary>A test that holds only for the embedded file (it reopens the file or runs the service over a folder).</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
public sealed class SqliteOnlyAttribute : Attribute;

/// <summary>A test that starts no service and reads no store: it runs once.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
public sealed class NoStoreAttribute : Attribute;

/// <summary>A test of what only the shared database gives: several service processes over one store.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
public sealed class PostgresOnlyAttribute : Attribute;

/// <summary>
/// Every test of this suite runs twice: as written, on the SQLite file, and once more with its
/// service hosts on PostgreSQL (shown with " [PostgreSQL]" and the trait store=postgres), so the
/// two stores answer the same contract. The second run is skipped, with the reason, when no
/// PostgreSQL server can be started here.
/// </summary>
public sealed class BothStores(IMessageSink sink) : XunitTestFramework(sink)
{
    /// <summary>The store of the running test's service hosts.</summary>
    public static TestStore Current => current.Value;

    static readonly AsyncLocal<TestStore> current = new();

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> databases = new();

    /// <summary>
    /// On a PostgreSQL run, a folder's own database (made on first use; the folder is made all
    /// the same, so that a test cleans up alike on both stores); otherwise none.
    /// </summary>
    static string? DatabaseOf(string folder)
    {
        if (Current != TestStore.Postgres)
            return null;
        Directory.CreateDirectory(folder);
        return PostgresServer.Shared.ConnectionString(databases.GetOrAdd(folder, _ => PostgresServer.Shared.CreateDatabase()));
    }

    static void FolderRemoved(string folder)
    {
        if (databases.TryRemove(folder, out var database))
            PostgresServer.Shared.DropDatabase(database);
    }

    static BothStores()
    {
        ServiceHost.DatabaseOf = DatabaseOf;
        ServiceHost.FolderRemoved = FolderRemoved;
    }

    protected override ITestFrameworkDiscoverer CreateDiscoverer(Xunit.Abstractions.IAssemblyInfo assemblyInfo) =>
        new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Discoverer(Xunit.Abstractions.IAssemblyInfo assembly, ISourceInformationProvider source, IMessageSink sink)
        : XunitTestFrameworkDiscoverer(assembly, source, sink)
    {
        protected override bool FindTestsForMethod(ITestMethod testMethod, bool includeSourceInformation, IMessageBus messageBus,
            ITestFrameworkDiscoveryOptions discoveryOptions)
        {
            bool Marked(Type attribute) => testMethod.Method.GetCustomAttributes(attribute).Any()
                || testMethod.TestClass.Class.GetCustomAttributes(attribute).Any();
            bool once = Marked(typeof(SqliteOnlyAttribute)) || Marked(typeof(NoStoreAttribute));
            var bus = new Twice(messageBus, once ? null : (DiagnosticMessageSink, discoveryOptions),
                Marked(typeof(PostgresOnlyAttribute)));
            return base.FindTestsForMethod(testMethod, includeSourceInformation, bus, discoveryOptions);
        }
    }

    /// <summary>Passes each found test on, and beside it its PostgreSQL twin.</summary>
    sealed class Twice(IMessageBus inner, (IMessageSink Sink, ITestFrameworkDiscoveryOptions Options)? twin, bool twinOnly) : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message)
        {
            bool go = (twinOnly && message is ITestCaseDiscoveryMessage) || inner.QueueMessage(message);
            if (twin is { } t && message is ITestCaseDiscoveryMessage { TestCase: var found })
            {
                var display = t.Options.MethodDisplayOrDefault();
                var displayOptions = t.Options.MethodDisplayOptionsOrDefault();
                IXunitTestCase? pg = found switch
                {
                    XunitTheoryTestCase theory => new PostgresTheoryCase(t.Sink, display, displayOptions, theory.TestMethod),
                    XunitTestCase { SkipReason: null } fact when fact.GetType() == typeof(XunitTestCase) =>
                        new PostgresCase(t.Sink, display, displayOptions, fact.TestMethod, fact.TestMethodArguments),
                    _ => null,
                };
                if (pg is not null)
                    go &= inner.QueueMessage(new TestCaseDiscoveryMessage(pg));
            }
            return go;
        }

        public void Dispose()
        {
        }
    }

    internal const string Suffix = " [PostgreSQL]";

    internal static async Task<RunSummary> OnPostgres(Func<string?, Task<RunSummary>> run)
    {
        current.Value = TestStore.Postgres;
        try
        {
            return await run(PostgresServer.Unavailable is { } reason ? "no PostgreSQL server: " + reason : null);
        }
        finally
        {
            current.Value = TestStore.Sqlite;
        }
    }

    public sealed class PostgresCase : XunitTestCase
    {
        [Obsolete("for deserialization only")]
        public PostgresCase()
        {
        }

        public PostgresCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method, object[]? arguments)
            : base(sink, display, options, method, arguments)
        {
        }

        protected override void Initialize()
        {
            base.Initialize();
            DisplayName += Suffix;
            Traits.TryAdd("store", []);
            Traits["store"].Add("postgres");
        }

        protected override string GetUniqueID() => base.GetUniqueID() + "-postgres";

        public override Task<RunSummary> RunAsync(IMessageSink sink, IMessageBus bus, object[] constructorArguments,
            ExceptionAggregator aggregator, CancellationTokenSource cancellation) =>
            OnPostgres(skip =>
            {
                if (skip is not null)
                    SkipReason = skip;
                return base.RunAsync(sink, bus, constructorArguments, aggregator, cancellation);
            });
    }

    public sealed class PostgresTheoryCase : XunitTheoryTestCase
    {
        [Obsolete("for deserialization only")]
        public PostgresTheoryCase()
        {
        }

        public PostgresTheoryCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method)
            : base(sink, display, options, method)
        {
        }

        protected override void Initialize()
        {
            base.Initialize();
            DisplayName += Suffix;
            Traits.TryAdd("store", []);
            Traits["store"].Add("postgres");
        }

        protected override string GetUniqueID() => base.GetUniqueID() + "-postgres";

        public override Task<RunSummary> RunAsync(IMessageSink sink, IMessageBus bus, object[] constructorArguments,
            ExceptionAggregator aggregator, CancellationTokenSource cancellation) =>
            OnPostgres(skip =>
            {
                if (skip is not null)
                    SkipReason = skip;
                return base.RunAsync(sink, bus, constructorArguments, aggregator, cancellation);
            });
    }
}
