using Brrrista.Platform.Core;

namespace Brrrista.Game.Shell;

/// <summary>Run-wide values; survives scene loads.</summary>
public sealed class GlobalVariables : Component
{
    /// <summary>The game's package identifier.</summary>
    public static string applicationID { get => _applicationID.Value; set => _applicationID.Value = value; }
    static readonly RunStatic<string> _applicationID = new("");

    /// <summary>The identifier written into <see cref="applicationID"/> when the component is created.</summary>
    public string packageIdentifier = "com.brrrista.slush";

    protected override void Awake()
    {
        applicationID = packageIdentifier;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }
}
