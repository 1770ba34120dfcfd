using System.Net;

namespace Tarvel.Service;

/// <summary>How the service is started: where it listens, where it keeps its data, and whether the test controls are on.</summary>
public sealed class TarvelServiceOptions
{
    public const string DefaultUrls = "http://127.0.0.1:8781";

    /// <summary>Listening addresses, ";"-separated; every one must be a loopback address.</summary>
    public string Urls = DefaultUrls;

    /// <summary>The outside account provider's accounts host, where sign-in sends the player.</summary>
    public const string ProviderAccountsAddress = "https://accounts.google.com";

    /// <summary>
    /// The accounts host of the sign-in page; none means the provider's, or in development the
    /// service itself (which then serves a test sign-in page).
    /// </summary>
    public string? AccountsAddress;

    /// <summary>The folder of the SQLite file.</summary>
    public string DataFolder = DefaultDataFolder();

    /// <summary>The variable that names the PostgreSQL database when --database is not given.</summary>
    public const string DatabaseVariable = "TARVEL_SERVICE_DATABASE";

    /// <summary>
    /// A PostgreSQL connection string ("Host=…;Database=…;Username=…"); with one the service keeps
    /// everything there instead of in the SQLite file, and several instances can share it. It may
    /// hold a password, so it is never written out: <see cref="DatabaseDescription"/> is.
    /// </summary>
    public string? Database;

    /// <summary>The control API for tests (clock, settlement, faults, account and key expiry); it also serves the test sign-in page.</summary>
    public bool Development;

    /// <summary>
    /// The test sign-in page alone: the stand-in for the account provider, which cannot be reached
    /// from here. Nothing else of the controls comes with it.
    /// </summary>
    public bool TestSignIn;

    /// <summary>The sign-in page is served by the service itself.</summary>
    public bool ServesSignInPage => Development || TestSignIn;

    /// <summary>The connection cap, the timeouts and the rate limits below; off only for benchmarks and load tests.</summary>
    public bool Limits = true;

    /// <summary>Open connections at once; far below the process's usual limit of 1,024 open files.</summary>
    public long MaxConnections = 512;

    /// <summary>How long an idle connection stays open between two requests.</summary>
    public TimeSpan KeepAliveTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How long a request may take to send its headers (also the first one on a new connection).</summary>
    public TimeSpan HeadersTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Per minute per client address: a player registers once per device.</summary>
    public int RegistrationsPerMinute = 10;

    /// <summary>Per minute per client address: each try of a recovery code.</summary>
    public int RestoresPerMinute = 10;

    /// <summary>Per minute per token or client address.</summary>
    public int SignInStartsPerMinute = 10;

    /// <summary>Per minute per token or client address: a waiting sign-in asks every 2 s.</summary>
    public int SignInFinishesPerMinute = 90;

    /// <summary>How often finished days and weeks are settled on their own; tests settle through the control API.</summary>
    public TimeSpan SettleInterval = TimeSpan.FromSeconds(30);

    /// <summary>How long a registration key can fetch its player again after a lost reply.</summary>
    public TimeSpan RegistrationKeyLifetime = TimeSpan.FromDays(1);

    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "tarvel-service");
    }

    /// <summary>The database as it may be shown: host, port, database and user, never the password.</summary>
    public static string DatabaseDescription(string connectionString)
    {
        try
        {
            var b = new Npgsql.NpgsqlConnectionStringBuilder(connectionString);
            return $"Host={b.Host};Port={b.Port};Database={b.Database};Username={b.Username}";
        }
        catch (ArgumentException)
        {
            return "(an unreadable connection string)";
        }
    }

    /// <summary>A connection string Npgsql reads, naming a host and a database.</summary>
    public static bool IsDatabase(string connectionString)
    {
        try
        {
            var b = new Npgsql.NpgsqlConnectionStringBuilder(connectionString);
            return !string.IsNullOrWhiteSpace(b.Host) && !string.IsNullOrWhiteSpace(b.Database);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or KeyNotFoundException)
        {
            return false;
        }
    }

    public static bool TryParse(string[] args, out TarvelServiceOptions options, out string? error) =>
        TryParse(args, Environment.GetEnvironmentVariable, out options, out error);

    public static bool TryParse(string[] args, Func<string, string?> environment, out TarvelServiceOptions options, out string? error)
    {
        options = new TarvelServiceOptions();
        error = null;
        bool dataGiven = false, databaseGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            switch (arg)
            {
                case "--development":
                    options.Development = true;
                    break;
                case "--test-sign-in":
                    options.TestSignIn = true;
                    break;
                case "--limits":
                    if (value is null && i + 1 < args.Length)
                        value = args[++i];
                    if (value is not ("on" or "off"))
                    {
                        error = "--limits needs on or off";
                        return false;
                    }
                    options.Limits = value == "on";
                    break;
                case "--urls":
                case "--data":
                case "--database":
                case "--accounts":
                    if (value is null)
                    {
                        if (i + 1 >= args.Length)
                        {
                            error = $"{arg} needs a value";
                            return false;
                        }
                        value = args[++i];
                    }
                    if (arg == "--urls") options.Urls = value;
                    else if (arg == "--accounts") options.AccountsAddress = value;
                    else if (arg == "--database")
                    {
                        options.Database = value;
                        databaseGiven = true;
                    }
                    else
                    {
                        options.DataFolder = Path.GetFullPath(value);
                        dataGiven = true;
                    }
                    break;
                default:
                    // a connection string given without its option may hold a password: it is not echoed
                    string shown = arg.Contains(';') || arg.Contains("password", StringComparison.OrdinalIgnoreCase) ? "(a connection string?)" : arg;
                    error = $"unknown argument {shown}; usage: {Usage}";
                    return false;
            }
        }
        // the command line beats the environment: --data picks the file even with the variable set
        if (!databaseGiven && !dataGiven && environment(DatabaseVariable) is { Length: > 0 } fromEnvironment)
            options.Database = fromEnvironment;
        if (options.Database is not null)
        {
            // the string itself may carry a password, so no message repeats it
            if (!IsDatabase(options.Database))
            {
                error = $"--database (or {DatabaseVariable}) must be a PostgreSQL connection string naming a Host and a Database";
                return false;
            }
            if (dataGiven)
            {
                error = "--data and --database name two different stores; give one";
                return false;
            }
        }
        var urls = options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (urls.Length == 0)
        {
            error = "--urls needs an address, for example " + DefaultUrls;
            return false;
        }
        foreach (var url in urls)
        {
            if (url.StartsWith("https:", StringComparison.OrdinalIgnoreCase))
            {
                error = $"the service speaks plain http on the loopback address only (it has no certificate), not {url}; use for example {DefaultUrls}";
                return false;
            }
            if (!IsLoopbackUrl(url))
            {
                error = $"the service listens on the loopback address only, not on {url}";
                return false;
            }
        }
        if (options.AccountsAddress is { } accounts && !IsAccountsAddress(accounts, options.ServesSignInPage))
        {
            error = $"the accounts host must be an https address without a path (http only on the loopback address with --test-sign-in), not {accounts}";
            return false;
        }
        return true;
    }

    public const string Usage = "tarvel-service [--urls http://127.0.0.1:PORT] [--data FOLDER | --database \"Host=…;Database=…;Username=…\"] [--accounts https://HOST] [--test-sign-in] [--limits on|off] [--development]";

    /// <summary>An https host (or, with a local sign-in page, a loopback http one) with no user, path, query or fragment.</summary>
    public static bool IsAccountsAddress(string address, bool development)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.UserInfo.Length > 0 || uri.Query.Length > 0
            || uri.Fragment.Length > 0 || uri.AbsolutePath != "/")
            return false;
        return uri.Scheme == Uri.UriSchemeHttps || (development && uri.Scheme == Uri.UriSchemeHttp && IsLoopbackUrl(address));
    }

    /// <summary>http or https on 127.0.0.0/8, ::1 or "localhost"; never a wildcard or another host.</summary>
    public static bool IsLoopbackUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        return IsLoopbackHost(uri.Host);
    }

    /// <summary>"localhost", or an address of 127.0.0.0/8 or ::1 (bracketed or not).</summary>
    public static bool IsLoopbackHost(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address);
    }
}
