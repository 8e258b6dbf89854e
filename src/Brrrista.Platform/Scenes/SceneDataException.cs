namespace Brrrista.Platform.Scenes;

/// <summary>Scene or prefab data that cannot be built: names the file, the line and what is wrong.</summary>
public sealed class SceneDataException(string file, long line, string message)
    : Exception($"{file}:{line}: {message}")
{
    public string File { get; } = file;
    public long Line { get; } = line;
}
