using System.Globalization;

namespace Quorvale.Engine.Core;

/// <summary>
/// The engine's log: info, warning and error lines to the console and, once
/// <see cref="OpenFile"/> was called by the host, to a log file (see
/// <see cref="LogFile"/> for its size limit). Tests open a <see cref="Capture"/>
/// to read what was written on their own call flow.
///
/// Logging never throws: a console or file that refuses a line drops the line,
/// never the game, and a file that stops taking lines is reported once.
/// Warnings that can come by the thousand (one per damaged row, per bad list
/// entry) go through <see cref="Limited"/>, which shows the first
/// <see cref="RepeatLimit"/> of a kind in a run and then only counts them.
/// </summary>
public static class Log
{
    /// <summary>How many lines of one kind <see cref="Limited"/> shows in a run.</summary>
    public const int RepeatLimit = 10;

    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static readonly object FileLock = new();
    private static readonly object RepeatLock = new();
    private static readonly Dictionary<string, int> Repeats = new(StringComparer.Ordinal);
    private static LogFile? _file;

    /// <summary>When false, lines go only to captures and the file (tests keep the console quiet).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The path of the open log file, if any (null once the file was given up).</summary>
    public static string? FilePath
    {
        get
        {
            lock (FileLock)
            {
                return _file is { IsWritable: true } file ? file.Path : null;
            }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        CurrentCapture.Value?.Add(entry);
        string line = $"[{Prefix(level)}] {message}";
        if (ConsoleEnabled)
        {
            ToConsole(level, line);
        }
        lock (FileLock)
        {
            _file?.WriteLine(line);
        }
    }

    /// <summary>
    /// Writes a line of a kind that may repeat many times in a run (say one per
    /// damaged row). The first <see cref="RepeatLimit"/> of a kind are written;
    /// the rest are counted, and <see cref="EndRepeats"/> (or closing the file)
    /// writes how many were left out. A kind names the source as well as the
    /// problem, so two files' problems are counted apart.
    /// </summary>
    public static void Limited(LogLevel level, string kind, string message)
    {
        ArgumentNullException.ThrowIfNull(kind);
        int seen;
        lock (RepeatLock)
        {
            Repeats.TryGetValue(kind, out seen);
            Repeats[kind] = ++seen;
        }
        if (seen <= RepeatLimit)
        {
            Write(level, message);
        }
        if (seen == RepeatLimit)
        {
            Write(level, $"further lines like that ({kind}) are counted, not shown");
        }
    }

    /// <summary>Writes how many lines of <paramref name="kind"/> were left out, if any, and starts its count afresh.</summary>
    public static void EndRepeats(string kind)
    {
        int seen;
        lock (RepeatLock)
        {
            if (!Repeats.Remove(kind, out seen))
            {
                return;
            }
        }
        if (seen > RepeatLimit)
        {
            Write(LogLevel.Warning, $"{(seen - RepeatLimit).ToString(CultureInfo.InvariantCulture)} more lines like that ({kind}) were left out; {seen.ToString(CultureInfo.InvariantCulture)} in all");
        }
    }

    /// <summary>Starts collecting this call flow's lines until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture, LogCapture? outer)
    {
        if (CurrentCapture.Value == capture)
        {
            CurrentCapture.Value = outer;
        }
    }

    /// <summary>Opens (appending) the log file; the previous file, if any, is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (FileLock)
        {
            _file?.Dispose();
            _file = LogFile.Open(path, report: message => ToConsole(LogLevel.Warning, $"[warning] {message}"));
        }
    }

    /// <summary>Writes the counts of left-out lines, then closes the file; never throws.</summary>
    public static void CloseFile()
    {
        string[] kinds;
        lock (RepeatLock)
        {
            kinds = Repeats.Keys.ToArray();
        }
        foreach (string kind in kinds)
        {
            EndRepeats(kind);
        }
        lock (FileLock)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private static void ToConsole(LogLevel level, string line)
    {
        try
        {
            if (level == LogLevel.Info)
            {
                Console.Out.WriteLine(line);
            }
            else
            {
                Console.Error.WriteLine(line);
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A closed console (the terminal went away) is no reason to stop.
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
