using System.Collections;
using Brrrista.Platform.Core;

namespace Brrrista.Game.Shell;

/// <summary>
/// The one change of the time scale a scene has waiting, for scenes whose motion stands still behind the
/// go-home question: a newer change stops the one still waiting, so the restore of an earlier "no" cannot
/// thaw the question when it is asked again within that wait.
/// </summary>
internal sealed class PendingTimeScale
{
    Sequence? _waiting;

    public void Change(Component scene, IEnumerator change)
    {
        scene.StopSequence(_waiting);
        _waiting = scene.StartSequence(change);
    }
}
