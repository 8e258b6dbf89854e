namespace Brrrista.Game.Autoplay;

/// <summary>
/// Plays one scene as a child would: a script of taps, drags, waits and back-key presses, written
/// against what is on screen. The script runs once per visit of the scene and may loop for ever (a
/// child taps again when nothing happened); when the scene goes, the script goes with it.
/// </summary>
public interface IScenePlayer
{
    /// <summary>The steps of one visit, read lazily: each step is asked for when the one before it is done.</summary>
    IEnumerable<AutoplayStep> Play(AutoplayView view);
}
