namespace Tarvel.Service;

/// <summary>
/// The database holds every player's cloud progress and account links, so it and its log files
/// are the owner's alone, as is the folder they live in.
/// </summary>
public static class TarvelServiceFiles
{
    const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode OwnerFolder = OwnerFile | UnixFileMode.UserExecute;

    /// <summary>
    /// Creates the folder (0700) and the database with its WAL and shared-memory files (0600)
    /// before SQLite opens them, and narrows files of an older start that were made readable to
    /// others. SQLite takes an empty log or shared-memory file as a fresh one.
    /// </summary>
    public static void PrepareDatabase(string folder, string fileName)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder))
            Directory.CreateDirectory(folder, OwnerFolder);
        string database = Path.Combine(folder, fileName);
        foreach (var path in new[] { database, database + "-wal", database + "-shm" })
        {
            if (!File.Exists(path))
            {
                try
                {
                    using var created = new FileStream(path, new FileStreamOptions
                    {
                        Mode = FileMode.CreateNew,
                        Access = FileAccess.Write,
                        UnixCreateMode = OwnerFile,
                    });
                }
                catch (IOException) when (File.Exists(path))
                {
                    // made meanwhile by another opener; its mode is narrowed below
                }
            }
            if ((File.GetUnixFileMode(path) & ~OwnerFile) != 0)
                File.SetUnixFileMode(path, OwnerFile);
        }
    }
}
