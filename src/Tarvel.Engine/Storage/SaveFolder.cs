namespace Tarvel.Engine.Storage;

/// <summary>
/// The folder that holds the player's stores, locked for the life of the process.
/// The game keeps its whole profile in memory and rewrites whole records, so two running
/// copies would silently undo each other's coins and claims even over a transactional store:
/// only one process may own the folder at a time.
/// </summary>
public sealed class SaveFolder : IDisposable
{
    public const string LockFileName = "tarvel.lock";

    const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    internal const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    readonly FileStream lockStream;

    SaveFolder(string path, FileStream lockStream)
    {
        Path = path;
        this.lockStream = lockStream;
    }

    public string Path { get; }

    /// <summary>$XDG_DATA_HOME/tarvel, else ~/.local/share/tarvel.</summary>
    public static string DefaultPath(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var dataHome = environment("XDG_DATA_HOME");
        // a relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored
        if (string.IsNullOrEmpty(dataHome) || !System.IO.Path.IsPathRooted(dataHome))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home))
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dataHome = System.IO.Path.Combine(home, ".local", "share");
        }
        return System.IO.Path.Combine(dataHome, "tarvel");
    }

    /// <summary>
    /// Creates the folder (owner only) and takes its lock. Gives <see cref="SaveFolderStatus.Locked"/>
    /// when another process holds it, <see cref="SaveFolderStatus.Unavailable"/> when the folder
    /// cannot be made or opened; <paramref name="error"/> then says why.
    /// </summary>
    public static SaveFolderStatus TryOpen(string path, out SaveFolder? folder, out string error)
    {
        folder = null;
        error = "";
        try
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(path);
            else
            {
                Directory.CreateDirectory(path, FolderMode);
                File.SetUnixFileMode(path, FolderMode);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return SaveFolderStatus.Unavailable;
        }

        FileStream stream;
        try
        {
            var options = new FileStreamOptions
            {
                Mode = System.IO.FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                // FileShare.None is an exclusive advisory lock (flock) on Unix, held while the stream is open
                Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = FileMode;
            stream = new FileStream(System.IO.Path.Combine(path, LockFileName), options);
        }
        catch (UnauthorizedAccessException e)
        {
            error = e.Message;
            return SaveFolderStatus.Unavailable;
        }
        catch (IOException e)
        {
            error = e.Message;
            return SaveFolderStatus.Locked;
        }

        folder = new SaveFolder(path, stream);
        return SaveFolderStatus.Open;
    }

    /// <summary>A file of this folder, created empty and owner-only when missing; an existing one is made owner-only.</summary>
    internal string PrivateFile(string name)
    {
        var file = System.IO.Path.Combine(Path, name);
        MakePrivateFile(file);
        return file;
    }

    internal static void MakePrivateFile(string file)
    {
        if (OperatingSystem.IsWindows())
            return;
        if (!File.Exists(file))
        {
            var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode };
            try { using var _ = new FileStream(file, options); }
            catch (IOException) when (File.Exists(file)) { }
        }
        File.SetUnixFileMode(file, FileMode);
    }

    public void Dispose() => lockStream.Dispose();
}

public enum SaveFolderStatus { Open = 0, Locked = 1, Unavailable = 2 }
