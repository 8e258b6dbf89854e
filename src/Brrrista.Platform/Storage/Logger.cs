namespace Brrrista.Platform.Storage;

/// <summary>One log: plain lines, in the game's own wording, sent to each of its sinks. Thread-safe.</summary>
public sealed class Logger : ILogSink
{
    readonly Lock _gate = new();
    ILogSink[] _sinks;

    /// <summary>A log that writes to these sinks.</summary>
    public Logger(params ILogSink[] sinks)
    {
        _sinks = [];
        foreach (var sink in sinks) AddSink(sink);
    }

    /// <summary>Adds a sink (adding the same sink twice has no effect).</summary>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (ReferenceEquals(sink, this) || ReferenceEquals(sink, Log.Sink)) throw new ArgumentException("a log cannot write into itself", nameof(sink));
        lock (_gate)
        {
            if (Array.IndexOf(_sinks, sink) < 0) _sinks = [.. _sinks, sink];
        }
    }

    /// <summary>Removes a sink; unknown sinks are ignored.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Logs an ordinary event.</summary>
    public void Info(string message) => Write(message);

    /// <summary>Logs something wrong that the game works around.</summary>
    public void Warning(string message) => Write("Warning: " + message);

    /// <summary>Logs a fault.</summary>
    public void Error(string message) => Write("Error: " + message);

    /// <summary>Logs an exception with what the game was doing; the stack trace follows on indented lines.</summary>
    public void Exception(System.Exception exception, string context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        WriteEntry(Log.FormatException(exception, context));
    }

    /// <summary>
    /// Sends a finished line to every sink. Control characters in it are written as escapes, so that
    /// text from outside (native messages, file names, settings) can never break a line in two.
    /// </summary>
    public void Write(string line) => WriteEntry(LogText.Escape(line));

    void WriteEntry(string line)
    {
        // Sinks are swapped as a whole, so writers never need the lock.
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            try
            {
                sink.Write(line);
            }
            catch
            {
                // A broken sink must not take the game (or the other sinks) down with it.
            }
        }
    }
}
