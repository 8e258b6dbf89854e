namespace Brrrista.Soak;

/// <summary>What the game holds once a drink is over and the home screen is back, after a full collection.</summary>
public sealed record DrinkFigures(
    int Drink,
    double GameSeconds,
    long ManagedBytes,
    int Textures,
    int RenderTextures,
    int SceneObjects,
    int AudioSources,
    int ObjectsInScenes,
    int Sequences,
    int PhysicsBodies,
    int PooledTargets,
    int KeptPictures,
    int DrinkPictures)
{
    /// <summary>One line of the report.</summary>
    public override string ToString() =>
        $"drink {Drink,3}: {ManagedBytes / 1048576.0,7:F1} MB managed, {Textures} textures, {RenderTextures} render textures, "
        + $"{SceneObjects} scene objects ({ObjectsInScenes} in scenes), {AudioSources} audio sources, {Sequences} sequences, "
        + $"{PhysicsBodies} bodies, {PooledTargets} pooled targets, {DrinkPictures} pictures of the drink kept, {KeptPictures} kept drinks, {GameSeconds:F0} s of play";

    /// <summary>The figures that must not grow from drink to drink (the kept drinks may: the child keeps them).</summary>
    public IEnumerable<(string Name, long Value)> Flat()
    {
        yield return ("textures", Textures);
        yield return ("render textures", RenderTextures);
        yield return ("scene objects", SceneObjects);
        yield return ("objects in scenes", ObjectsInScenes);
        yield return ("audio sources", AudioSources);
        yield return ("sequences", Sequences);
        yield return ("physics bodies", PhysicsBodies);
        yield return ("pooled render targets", PooledTargets);
        yield return ("pictures of the drink kept", DrinkPictures);
    }
}
