using System.Text;

namespace Quorvale.Engine.Core;

/// <summary>
/// The log's file: lines appended unbuffered, so nothing waits in memory to be
/// flushed (and fail) on close. When the file reaches <see cref="MaxBytes"/> it
/// is renamed to <c>…log.1</c> (replacing the previous one) and a fresh file
/// starts, so a run that logs a lot costs at most twice that on disk.
///
/// It never throws: the first write that fails (a full disk, a folder turned
/// read-only) is reported once through the report callback and the file is
/// given up for the rest of the run; the console keeps every line.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>The size at which the file is rotated, unless told otherwise.</summary>
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    /// <summary>The suffix of the previous file kept by rotation.</summary>
    public const string PreviousSuffix = ".1";

    private readonly Action<string> _report;
    private FileStream? _stream;
    private long _length;

    private LogFile(string path, long maxBytes, Action<string> report)
    {
        Path = path;
        MaxBytes = maxBytes;
        _report = report;
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>False once the file was given up; lines then go nowhere but the console.</summary>
    public bool IsWritable => _stream != null;

    /// <summary>
    /// Opens (appending) the file at <paramref name="path"/>, making its folder when
    /// missing and rotating it first when it is already full. A file that cannot be
    /// opened is reported through <paramref name="report"/> and the result is not writable.
    /// </summary>
    public static LogFile Open(string path, Action<string> report, long maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(report);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        var file = new LogFile(System.IO.Path.GetFullPath(path), maxBytes, report);
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(file.Path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            file.OpenStream();
            if (file._length >= maxBytes)
            {
                file.Rotate();
            }
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            file.GiveUp($"log file {file.Path} could not be opened ({ex.Message}); the log goes to the console only");
        }
        return file;
    }

    /// <summary>Appends one line; never throws.</summary>
    public void WriteLine(string line)
    {
        if (_stream == null)
        {
            return;
        }
        byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            if (_length > 0 && _length + bytes.Length > MaxBytes)
            {
                Rotate();
            }
            _stream.Write(bytes);
            _length += bytes.Length;
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            GiveUp($"log file {Path} cannot be written ({ex.Message}); from now on the log goes to the console only");
        }
    }

    public void Dispose() => CloseStream();

    private void OpenStream()
    {
        // No buffer of our own: each line is one write, so closing has nothing left to flush.
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        _length = _stream.Length;
    }

    private void Rotate()
    {
        CloseStream();
        File.Move(Path, Path + PreviousSuffix, overwrite: true);
        OpenStream();
    }

    private void GiveUp(string message)
    {
        CloseStream();
        _report(message);
    }

    private void CloseStream()
    {
        FileStream? stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            // Nothing is buffered, so there is nothing left to lose here.
        }
    }

    private static bool IsFileFault(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException;
}
