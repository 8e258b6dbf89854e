namespace Brrrista.Platform.Core;

/// <summary>
/// A module with work off the main thread that must not be cut off when the run ends (a file half
/// written): the host calls <see cref="Engine.End"/> before it goes, and the module finishes its work
/// there, within a bound of its own.
/// </summary>
public interface IFinishingModule : IEngineModule
{
    /// <summary>True while its work runs.</summary>
    bool IsWorking { get; }

    /// <summary>Waits, at most the module's own bound, for its work to end.</summary>
    void FinishWork();
}
