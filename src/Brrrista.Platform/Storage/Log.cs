using System.Text;
using Brrrista.Platform.Core;

namespace Brrrista.Platform.Storage;

/// <summary>Receives finished log lines. Implementations must be thread-safe and must not throw.</summary>
public interface ILogSink
{
    /// <summary>Writes one log entry (an exception entry may span several lines).</summary>
    void Write(string line);
}

/// <summary>
/// Writes to the log of the engine in use (<see cref="Engine.Current"/>), so that each engine, and each
/// test with its engine, sees only its own lines. Lines written where no engine is current (before the
/// host has made one, from tools) go to <see cref="Process"/>.
/// </summary>
public static class Log
{
    /// <summary>The log for lines written outside any engine.</summary>
    public static Logger Process { get; } = new();

    /// <summary>The log lines go to from here: the current engine's, or <see cref="Process"/>.</summary>
    public static Logger Current => Engine.Current?.Log ?? Process;

    /// <summary>A sink that forwards each line to the log current when it is written, for parts that take an <see cref="ILogSink"/>.</summary>
    public static ILogSink Sink { get; } = new CurrentSink();

    /// <summary>Logs an ordinary event.</summary>
    public static void Info(string message) => Current.Info(message);

    /// <summary>Logs something wrong that the game works around.</summary>
    public static void Warning(string message) => Current.Warning(message);

    /// <summary>Logs a fault.</summary>
    public static void Error(string message) => Current.Error(message);

    /// <summary>Logs an exception with what the game was doing; the stack trace follows on indented lines.</summary>
    public static void Exception(System.Exception exception, string context) => Current.Exception(exception, context);

    internal static string FormatException(System.Exception exception, string context)
    {
        var text = new StringBuilder("Error: ").Append(LogText.Escape(context)).Append(": ");
        AppendOne(text, exception);
        for (var inner = exception.InnerException; inner != null; inner = inner.InnerException)
        {
            text.Append(" <- ");
            AppendOne(text, inner);
        }
        if (exception.StackTrace is { } stack)
        {
            foreach (var frame in stack.Split('\n'))
                text.Append("\n    ").Append(frame.Trim());
        }
        return text.ToString();
    }

    static void AppendOne(StringBuilder text, System.Exception e) => text.Append(e.GetType().Name).Append(": ").Append(LogText.Escape(e.Message));

    sealed class CurrentSink : ILogSink
    {
        public void Write(string line) => Current.Write(line);
    }
}

/// <summary>Writes log lines to the console, without timestamps.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc />
    public void Write(string line)
    {
        try
        {
            Console.Out.WriteLine(line);
        }
        catch (IOException)
        {
            // No console (closed pipe): nothing to do.
        }
    }
}

/// <summary>Appends log lines, each with the local time, to a file. Thread-safe; never throws.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>A log larger than this at start is moved to "NAME.1" so the file cannot grow forever.</summary>
    public const long MaxSizeAtStart = 1 << 20;

    readonly Lock _gate = new();
    StreamWriter? _writer;

    /// <summary>Opens (or creates) the file for appending; when it cannot be opened the sink stays silent.</summary>
    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > MaxSizeAtStart) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The log file {path} cannot be opened ({e.Message}); logging to it is off.");
        }
    }

    /// <summary>The log file.</summary>
    public string Path { get; }

    /// <inheritdoc />
    public void Write(string line)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                _writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
                _writer.Write(' ');
                _writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Disk full or file gone: the game goes on without its log file.
                _writer = null;
            }
        }
    }

    /// <summary>Closes the file; later lines are dropped.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _writer?.Dispose();
            }
            catch (IOException)
            {
            }
            _writer = null;
        }
    }
}

/// <summary>Keeps log lines in memory, for tests. Thread-safe.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly Lock _gate = new();
    readonly List<string> _lines = [];

    /// <summary>A copy of the lines written so far, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate) return _lines.ToArray();
        }
    }

    /// <inheritdoc />
    public void Write(string line)
    {
        lock (_gate) _lines.Add(line);
    }

    /// <summary>True when some line contains the fragment (ordinal comparison).</summary>
    public bool Contains(string fragment)
    {
        lock (_gate) return _lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Forgets every line.</summary>
    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
