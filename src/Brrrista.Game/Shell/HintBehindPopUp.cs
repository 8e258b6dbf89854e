namespace Brrrista.Game.Shell;

/// <summary>
/// Keeps the hint hand off a scene's go-home pop-up: the hand's canvas lies above the pop-ups, so while the
/// pop-up is open the hand is put away, and a hint asked for meanwhile waits. When the child answers
/// "no" the hint comes back as it was.
/// </summary>
public sealed class HintBehindPopUp
{
    readonly Action<Tutorial, int> _show;
    bool _popUpOpen;
    int? _waitingPhase;

    /// <summary>Hints shown by <see cref="Tutorial.ShowTutorial"/>, or by the scene's own way of showing a phase.</summary>
    public HintBehindPopUp(Action<Tutorial, int>? show = null) => _show = show ?? ((tutorial, phase) => tutorial.ShowTutorial(phase));

    /// <summary>The scene asks for a hint; behind an open pop-up it waits for the pop-up to close.</summary>
    public void Show(int phase)
    {
        if (_popUpOpen) _waitingPhase = phase;
        else if (Tutorial.Instance is { } tutorial) _show(tutorial, phase);
    }

    /// <summary>The pop-up opens: a hint that shows or waits to repeat is remembered and the hand goes.</summary>
    public void PopUpOpened()
    {
        if (_popUpOpen) return;
        _popUpOpen = true;
        if (Tutorial.Instance is not { } tutorial) return;
        _waitingPhase = tutorial.bActive || tutorial.lastTutorial != "" ? tutorial.phase : null;
        tutorial.StopTutorial();
        // Time may stand still behind the pop-up, so the hand cannot be left to fade out.
        tutorial.SceneObject.SetActive(false);
    }

    /// <summary>"No": the hand is back and the remembered hint shows again.</summary>
    public void PopUpClosed()
    {
        if (!_popUpOpen) return;
        _popUpOpen = false;
        if (Tutorial.Instance is not { } tutorial) return;
        tutorial.SceneObject.SetActive(true);
        if (_waitingPhase is { } phase) _show(tutorial, phase);
        _waitingPhase = null;
    }
}
