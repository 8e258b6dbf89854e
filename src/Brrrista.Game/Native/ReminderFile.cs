using System.Text.Json;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Native;

/// <summary>
/// The file that keeps the one pending reminder on a desktop: written whole (a killed write leaves the
/// reminder before it), and read back only when every field is there and of its type.
/// </summary>
public static class ReminderFile
{
    // A reminder is a few hundred bytes; a far larger file is not one and is not read into memory.
    const long MaxBytes = 64 * 1024;

    // Made per use: .NET shares the serialiser's metadata among equal options, and no static of the game can change.
    static JsonSerializerOptions Json => new(JsonSerializerDefaults.Web) { WriteIndented = true };

    /// <summary>The reminder kept in file; null when there is none or the file is damaged.</summary>
    public static PendingReminder? Read(string file) => TryRead(file, out _);

    /// <summary>
    /// Reads the file at the game's start: a damaged one is set aside with one log line and there is no
    /// reminder, as if none had been asked for.
    /// </summary>
    public static PendingReminder? Open(string file)
    {
        var reminder = TryRead(file, out var problem);
        if (problem is not null) Log.Warning($"The reminder file {file} {WholeFile.SetAside(file)} because {problem}; there is no pending reminder.");
        return reminder;
    }

    /// <summary>Keeps reminder in file, replacing the one before.</summary>
    public static void Write(string file, PendingReminder reminder)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        WholeFile.Write(file, JsonSerializer.SerializeToUtf8Bytes(reminder, Json));
    }

    // problem is set only for a file that is there but unusable (one that cannot be read at all is left where it is).
    static PendingReminder? TryRead(string file, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return null;
            if (info.Length > MaxBytes)
            {
                problem = $"it is {info.Length} bytes long, far more than a reminder takes";
                return null;
            }
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        try
        {
            var reminder = JsonSerializer.Deserialize<PendingReminder>(bytes, Json);
            if (reminder is null || reminder.Message is null || reminder.RequestedAt == default || reminder.DueAt == default)
            {
                problem = "it lacks some of the reminder's id, message and times";
                return null;
            }
            return reminder;
        }
        catch (JsonException e)
        {
            problem = $"it is damaged ({e.Message})";
            return null;
        }
    }
}
