namespace Brrrista.Game.Shell;

/// <summary>The stored text of the ten flavour container levels.</summary>
public static class ContainerLevels
{
    /// <summary>All ten containers empty.</summary>
    public const string Empty = "0;0;0;0;0;0;0;0;0;0;";
}
