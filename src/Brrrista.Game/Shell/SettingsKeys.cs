namespace Brrrista.Game.Shell;

/// <summary>Keys of the persistent settings store, exactly as stored.</summary>
public static class SettingsKeys
{
    /// <summary>1 = sound effects on, 0 = off; absent counts as on.</summary>
    public const string SoundOn = "SoundOn";

    /// <summary>1 = music on, 0 = off; absent counts as on.</summary>
    public const string MusicOn = "MusicOn";

    /// <summary>Launches since the rating prompt was last shown.</summary>
    public const string AppStartedNumber = "appStartedNumber";

    /// <summary>1 once the player has answered the rating prompt.</summary>
    public const string AlreadyRated = "alreadyRated";

    /// <summary>The ten flavour container levels, as text.</summary>
    public const string ContainerLevels = "Data2";

    /// <summary>Local date and time of the first start.</summary>
    public const string LastTime = "LastTime";

    /// <summary>1 = a drink makes its own ice before the fruit is cut (a grown-ups' switch); absent counts as off.</summary>
    public const string IceMaking = "IceMaking";
}
