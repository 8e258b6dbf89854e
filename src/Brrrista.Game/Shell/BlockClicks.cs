using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Shell;

/// <summary>Swallows touches for a while: during transitions, pop-ups and right after a button press.</summary>
public sealed class BlockClicks : Component
{
    public static BlockClicks? Instance { get => _instance.Value; private set => _instance.Value = value; }
    static readonly RunStatic<BlockClicks?> _instance = new();

    /// <summary>The scene's overlay "Canvas/BlockAll".</summary>
    public CanvasGroup? BlockAll;

    protected override void Awake()
    {
        Instance = this;
        BindOverlay();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    CanvasGroup? BindOverlay()
    {
        if (BlockAll is { IsDestroyed: false }) return BlockAll;
        BlockAll = SceneObject.FindIncludingInactive("BlockAll")?.GetComponent<CanvasGroup>();
        if (BlockAll is null) Log.Warning("BlockClicks: this scene has no overlay \"BlockAll\"");
        return BlockAll;
    }

    /// <summary>Sets the overlay's blocks-input setting now; a pending delayed change still applies later.</summary>
    public void SetBlockAll(bool blockRays)
    {
        var overlay = BindOverlay();
        if (overlay is not null) overlay.BlocksRaycasts = blockRays;
    }

    /// <summary>Sets the blocks-input setting after some real time; a newer delayed change replaces a pending one.</summary>
    public void SetBlockAllDelay(float time, bool blockRays)
    {
        StopAllSequences();
        StartSequence(SetAfter(time, blockRays));
    }

    IEnumerator SetAfter(float time, bool blockRays)
    {
        yield return Wait.Realtime(time); // real time: works behind a frozen time scale
        SetBlockAll(blockRays);
    }

    /// <summary>True while the overlay swallows touches.</summary>
    public bool IsBlocking => BlockAll is { BlocksRaycasts: true };
}
