namespace Brrrista.Game.Scenes.Finish;

/// <summary>
/// Where the drinks a child keeps live: PNG files in this folder of the data folder (the album reads them
/// back), with a copy in the same folder of the user's Pictures.
/// </summary>
public static class KeptDrinks
{
    /// <summary>The folder of kept drinks, inside the data folder and inside the gallery folder.</summary>
    public const string FolderName = "Brrrista";
}
