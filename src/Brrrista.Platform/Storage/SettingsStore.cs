using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brrrista.Platform.Storage;

/// <summary>
/// The persistent settings: integers and texts by key, kept in memory and written to a small JSON file
/// by <see cref="Save"/>. A key holds one type at a time; setting it as the other type replaces it.
/// Thread-safe.
/// </summary>
/// <remarks>
/// Keys and texts round-trip exactly when they are valid UTF-16; a lone surrogate half cannot be
/// written as UTF-8 and comes back from the file as U+FFFD.
/// </remarks>
public sealed class SettingsStore
{
    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII text readable in the file; the JSON stays valid.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Settings take a few hundred bytes; a file far larger is not ours and is not read into memory.
    const long MaxFileBytes = 1024 * 1024;

    readonly Lock _gate = new();
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly ILogSink _log;

    /// <summary>Opens the store at filePath, reading it when it exists; a damaged file is set aside and the store starts empty.</summary>
    public SettingsStore(string filePath, ILogSink log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Load();
    }

    /// <summary>The settings file (a file beside the given one when that path is taken by a folder that cannot be moved).</summary>
    public string FilePath { get; private set; }

    // One temporary name for every save, so a save killed half-way leaves at most this one file behind.
    string TempPath => FilePath + ".tmp";

    /// <summary>The integer at key, or defaultValue when the key is missing or holds a text.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Sets an integer (replacing a text of the same key).</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _strings.Remove(key);
            _ints[key] = value;
        }
    }

    /// <summary>The text at key, or defaultValue when the key is missing or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Sets a text (replacing an integer of the same key).</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            _ints.Remove(key);
            _strings[key] = value;
        }
    }

    /// <summary>True when the key holds an integer or a text.</summary>
    public bool HasKey(string key)
    {
        lock (_gate) return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    /// <summary>Removes the key; a missing key is ignored.</summary>
    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            _ints.Remove(key);
            _strings.Remove(key);
        }
    }

    /// <summary>Writes the file atomically (temporary file, flush to disk, rename). Failures are logged, never thrown.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (_gate) bytes = Serialize();

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            WholeFile.Write(FilePath, bytes, TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Write($"Error: the settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (key, value) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal))
                w.WriteNumber(key, value);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (key, value) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal))
                w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    void Load()
    {
        RemoveLeftoverTemporaryFiles();
        if (Directory.Exists(FilePath)) SetFolderAside();
        byte[] bytes;
        try
        {
            var file = new FileInfo(FilePath);
            if (!file.Exists) return;
            if (file.Length > MaxFileBytes)
            {
                SetAside($"it is {file.Length} bytes long, far more than settings take");
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read ({e.Message})");
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            _ints.Clear();
            _strings.Clear();
            SetAside($"it is damaged ({e.Message})");
        }
    }

    void Parse(byte[] bytes)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark; it is the same file.
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.AsSpan().StartsWith("\uFEFF"u8)) json = json[3..];
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");

        if (root.TryGetProperty("ints", out var ints))
        {
            foreach (var p in Members(ints, "ints"))
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    throw new FormatException($"ints.{p.Name} is not an integer");
                _ints[p.Name] = v;
            }
        }
        if (root.TryGetProperty("strings", out var strings))
        {
            foreach (var p in Members(strings, "strings"))
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"strings.{p.Name} is not a text");
                _ints.Remove(p.Name);
                _strings[p.Name] = p.Value.GetString()!;
            }
        }
    }

    static JsonElement.ObjectEnumerator Members(JsonElement section, string name) =>
        section.ValueKind == JsonValueKind.Object ? section.EnumerateObject() : throw new FormatException($"\"{name}\" is not an object");

    void SetAside(string why)
    {
        var aside = AsideName();
        try
        {
            File.Move(FilePath, aside);
            _log.Write($"Warning: the settings file {FilePath} was set aside as {Path.GetFileName(aside)} because {why}; starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Warning: the settings file {FilePath} is unusable because {why} and could not be set aside ({e.Message}); starting from defaults.");
        }
    }

    // Saves killed between writing and renaming (by this version or by one that named its temporary
    // files "NAME.<guid>.tmp") leave temporary files; none of them holds anything the file does not.
    void RemoveLeftoverTemporaryFiles()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(folder, Path.GetFileName(FilePath) + ".*tmp"))
                if (leftover == TempPath || IsOldTemporaryName(Path.GetFileName(leftover))) TryDelete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; the store works without removing them.
        }
    }

    bool IsOldTemporaryName(string name)
    {
        var prefix = Path.GetFileName(FilePath) + ".";
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var middle = name[prefix.Length..^4];
        return middle.Length == 32 && middle.All(char.IsAsciiHexDigitLower);
    }

    // A folder where the file belongs makes every save fail; move it aside like a damaged file, or,
    // when it cannot be moved, keep the settings in a file beside it.
    void SetFolderAside()
    {
        var aside = AsideName();
        try
        {
            Directory.Move(FilePath, aside);
            _log.Write($"Warning: the settings path {FilePath} was a folder; it was set aside as {Path.GetFileName(aside)}, starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var original = FilePath;
            FilePath += ".file";
            _log.Write($"Warning: the settings path {original} is a folder that could not be set aside ({e.Message}); the settings are kept in {Path.GetFileName(FilePath)} instead.");
            RemoveLeftoverTemporaryFiles();
        }
    }

    string AsideName() => WholeFile.AsideName(FilePath);

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next save writes a new one.
        }
    }
}
