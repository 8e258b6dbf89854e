using Brrrista.Platform.Graphics;

namespace Brrrista.Platform.Scenes;

/// <summary>What scene loads ask of the pictures: names are those of scene data ("art/home/logo").</summary>
public interface IScenePictures
{
    /// <summary>True when pictures follow the scenes: drawn ahead in the background and let go after.</summary>
    bool FollowsScenes { get; }

    /// <summary>Brings these pictures into memory in the background, in this order, ahead of other work.</summary>
    void Prefetch(IEnumerable<string> names);

    /// <summary>Makes sure these pictures are in the disk cache, in the background, after any prefetch.</summary>
    void CacheInBackground(IEnumerable<string> names);

    /// <summary>Lets these pictures go except the textures still shown; returns how many went.</summary>
    int Release(IEnumerable<string> names, IReadOnlySet<Texture> stillShown);
}
