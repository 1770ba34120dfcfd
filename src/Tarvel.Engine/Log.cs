namespace Tarvel.Engine;

public enum LogLevel { Info = 0, Warning = 1, Error = 2 }

/// <summary>
/// The diagnostic log. The desktop form writes to standard error; the headless form keeps the
/// lines so a test can read what was reported. Never hand it a secret: lines are plain text
/// that a player may paste into a bug report.
/// </summary>
public sealed class Log
{
    readonly TextWriter? writer;
    readonly List<(LogLevel Level, string Message)>? kept;

    Log(TextWriter? writer, bool keep)
    {
        this.writer = writer;
        if (keep) kept = new List<(LogLevel, string)>();
    }

    /// <summary>Writes to standard error.</summary>
    public static Log Console() => new(System.Console.Error, keep: false);

    /// <summary>Keeps every line in memory (tests).</summary>
    public static Log Headless() => new(null, keep: true);

    /// <summary>Lines kept by the headless form; empty for the desktop form.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines =>
        kept ?? (IReadOnlyList<(LogLevel, string)>)Array.Empty<(LogLevel, string)>();

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (kept != null)
        {
            lock (kept) kept.Add((level, message));
        }
        if (writer != null)
        {
            var tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
            lock (writer) writer.WriteLine($"tarvel {tag}: {message}");
        }
    }
}
