using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;

namespace Brrrista.Platform.Scenes;

/// <summary>
/// Pictures for the window's height: once the height has stayed put for <see cref="SettleSeconds"/>, the art
/// library is given the scale for it, with what the loaded scenes show to be drawn again first
/// (<see cref="ArtLibrary.FollowWindow"/>); and every frame, before drawing, the pictures drawn again are
/// swapped in (<see cref="ArtLibrary.SwapRedrawn"/>).
/// </summary>
public sealed class ArtFollowsWindow(ArtLibrary art, Func<int, int> artHeightFor) : IEngineModule
{
    /// <summary>
    /// Real seconds a new height must last: a drag of the window's edge changes it every frame for as long
    /// as the hand moves, and a hand that rests half a second has let go or is about to.
    /// </summary>
    public const float SettleSeconds = 0.5f;

    Engine? _engine;
    int _height;
    float _changedAt;
    bool _followed = true;

    public void Attach(Engine engine)
    {
        _engine = engine;
        _height = engine.Window.Height;
        engine.OnPreRender(0, Frame);
    }

    void Frame()
    {
        art.SwapRedrawn();
        var engine = _engine!;
        var height = engine.Window.Height;
        var now = engine.Time.RealtimeSinceStartup;
        if (height != _height)
        {
            _height = height;
            _changedAt = now;
            _followed = false;
            return;
        }
        if (_followed || now - _changedAt < SettleSeconds) return;
        _followed = true;
        if (height <= 0) return; // minimised
        var scenes = engine.Scenes;
        art.FollowWindow(ArtLibrary.ScaleForWindowHeight(artHeightFor(height)), ShownTextures.Of(scenes.ActiveScene, scenes.KeptScene));
    }
}
