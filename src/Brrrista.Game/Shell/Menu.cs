using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;

namespace Brrrista.Game.Shell;

/// <summary>A pop-up: opens and closes with its animation, and blocks input while it moves.</summary>
public sealed class Menu : Component
{
    /// <summary>The pop-up's controller, with the triggers "tOpen" and "tClose".</summary>
    public Animator? _animtor;

    /// <summary>The scene's overlay "Canvas/BlockAll".</summary>
    public CanvasGroup? BlockAll;

    /// <summary>
    /// What the back key does to this pop-up: the calls of its own close button, where closing has more
    /// to do than the card going away. Without calls the back key just closes it.
    /// </summary>
    public SceneEvent onBackKey = new();

    protected override void Awake()
    {
        _animtor ??= GetComponent<Animator>();
        if (Transform.IsRect) Transform.Stretch();
    }

    protected override void Start() => BindOverlay();

    CanvasGroup? BindOverlay()
    {
        if (BlockAll is { IsDestroyed: false }) return BlockAll;
        BlockAll = SceneObject.FindIncludingInactive("Canvas/BlockAll")?.GetComponent<CanvasGroup>();
        return BlockAll;
    }

    void SetOverlay(bool block)
    {
        var overlay = BindOverlay();
        if (overlay is not null) overlay.BlocksRaycasts = block;
    }

    /// <summary>From <see cref="OpenMenu"/> until <see cref="CloseMenu"/>: a closing pop-up is closed already.</summary>
    public bool IsOpen { get; private set; }

    public void OpenMenu()
    {
        IsOpen = true;
        _animtor?.SetTrigger("tOpen");
        _animtor?.ResetTrigger("tClose");
        SetOverlay(true);
    }

    public void CloseMenu()
    {
        IsOpen = false;
        _animtor?.SetTrigger("tClose");
        _animtor?.ResetTrigger("tOpen");
        SetOverlay(true);
    }

    /// <summary>Animation event at the end of the open animation.</summary>
    public void MenuOpened() => SetOverlay(false);

    /// <summary>Animation event at the end of the close animation.</summary>
    public void MenuClosed()
    {
        SetOverlay(false);
        SceneObject.SetActive(false);
    }

    public void ResetObject()
    {
        IsOpen = false;
        SceneObject.SetActive(false);
    }

    public void DisableObject(string objectName) => SceneObject.Find(objectName)?.SetActive(false);
}
