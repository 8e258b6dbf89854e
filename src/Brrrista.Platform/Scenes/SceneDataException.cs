namespace Brrrista.Platform.Scenes;

/// <summary>Scene or prefab data that cannot be built: names the file, the line (and column, when known) and what is wrong.</summary>
public sealed class SceneDataException(string file, long line, string message, long column = 0)
    : Exception(column > 0 ? $"{file}:{line}:{column}: {message}" : $"{file}:{line}: {message}")
{
    public string File { get; } = file;
    public long Line { get; } = line;
    public long Column { get; } = column;
}
