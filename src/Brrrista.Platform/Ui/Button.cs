using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;

namespace Brrrista.Platform.Ui;

/// <summary>How a button shows that it is pressed or disabled.</summary>
public enum ButtonTransition
{
    None,

    /// <summary>Tints the target graphic.</summary>
    ColorTint,

    /// <summary>Shows another sprite on the target image.</summary>
    SpriteSwap,

    /// <summary>Shrinks the button a little.</summary>
    Scale,
}

/// <summary>
/// A button: looks pressed as soon as the pointer goes down on it, and raises <see cref="OnClick"/>
/// when the pointer is released over it, unless the press turned into a drag (of a scroll view
/// around it, say). A button that is not interactable, or under a canvas group that is not, looks
/// disabled and does not click.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    enum Look { Normal, Pressed, Disabled }

    bool _pressed, _lookKnown;
    Look _look;
    float _fade = 1f;
    Color _tintFrom = Color.White, _tintTo = Color.White, _tint = Color.White, _writtenColor;
    Color _baseColor;
    bool _baseColorKnown;
    float _scaleFrom = 1f, _scaleTo = 1f, _scale = 1f;
    Vector3 _baseScale, _writtenScale;
    bool _baseScaleKnown;
    Sprite? _normalSprite;
    Color _lastTint = Color.White;
    float _lastScale = 1f;

    /// <summary>When false the button looks disabled and does not click.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Raised when the button is clicked.</summary>
    public SceneEvent OnClick { get; set; } = new();

    /// <summary>How the pressed and disabled looks are shown.</summary>
    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.85f, 0.85f, 0.85f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Sprite shown while pressed (sprite swap).</summary>
    public Sprite? PressedSprite { get; set; }

    /// <summary>Sprite shown while disabled (sprite swap); the normal sprite when unset.</summary>
    public Sprite? DisabledSprite { get; set; }

    /// <summary>Scale while pressed (scale transition).</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Seconds of real time a change of look takes.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    /// <summary>The graphic that is tinted or swapped; the image on the same object when unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>True while a press that went down on the button is held.</summary>
    public bool IsPressed => _pressed;

    /// <summary>True when the button and every canvas group above it are interactable.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var o = SceneObject; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            var ignoreParents = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { Enabled: true } g) continue;
                if (!g.Interactable) return false;
                ignoreParents |= g.IgnoreParentGroups;
            }
            if (ignoreParents) break;
        }
        return true;
    }

    /// <summary>Clicks the button as a finished pointer click would, when it is interactable.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        UpdateLook(instant: false); // react on the press itself, not a frame later
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        UpdateLook(instant: false);
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    protected internal override void Start() => UpdateLook(instant: true);

    protected internal override void OnEnable()
    {
        if (_lookKnown) UpdateLook(instant: true);
    }

    protected internal override void Update()
    {
        UpdateLook(instant: false);
        if (_fade >= 1f) return;
        var duration = FadeDuration;
        _fade = duration <= 0 ? 1f : MathF.Min(1f, _fade + Engine.Time.UnscaledDeltaTime / duration);
        var k = 1 - (1 - _fade) * (1 - _fade); // ease out
        _tint = Color.Lerp(_tintFrom, _tintTo, k);
        _scale = _scaleFrom + (_scaleTo - _scaleFrom) * k;
        Apply();
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        if (_lookKnown) SetLook(Look.Normal, instant: true);
    }

    protected internal override void OnCopied()
    {
        _pressed = _lookKnown = _baseColorKnown = _baseScaleKnown = false;
        _look = Look.Normal;
        _fade = 1f;
        _tintFrom = _tintTo = _tint = _lastTint = Color.White;
        _scaleFrom = _scaleTo = _scale = _lastScale = 1f;
        _normalSprite = null;
        // Listeners added in code belong to the original; the calls set up in data are copied.
        var click = new SceneEvent();
        click.Calls.AddRange(OnClick.Calls);
        OnClick = click;
    }

    Graphic? Target => TargetGraphic ??= GetComponent<Image>() ?? GetComponent<Graphic>();

    void UpdateLook(bool instant)
    {
        var look = !IsInteractable() ? Look.Disabled : _pressed ? Look.Pressed : Look.Normal;
        if (!_lookKnown || look != _look) SetLook(look, instant);
    }

    void SetLook(Look look, bool instant)
    {
        var wasKnown = _lookKnown;
        var previous = _look;
        _look = look;
        _lookKnown = true;
        var tint = Color.White;
        var scale = 1f;
        switch (Transition)
        {
            case ButtonTransition.ColorTint:
                tint = look switch { Look.Pressed => PressedColor, Look.Disabled => DisabledColor, _ => NormalColor };
                break;
            case ButtonTransition.Scale:
                scale = look == Look.Pressed ? PressedScale : 1f;
                break;
            case ButtonTransition.SpriteSwap when Target is Image image:
                if (!wasKnown || previous == Look.Normal) _normalSprite = image.Sprite;
                image.Sprite = look switch
                {
                    Look.Pressed => PressedSprite ?? _normalSprite,
                    Look.Disabled => DisabledSprite ?? _normalSprite,
                    _ => _normalSprite,
                };
                break;
        }
        _tintFrom = _tint;
        _tintTo = tint;
        _scaleFrom = _scale;
        _scaleTo = scale;
        if (instant || FadeDuration <= 0)
        {
            _fade = 1f;
            _tint = tint;
            _scale = scale;
            Apply();
        }
        else _fade = 0f;
    }

    void Apply()
    {
        if (Transition == ButtonTransition.ColorTint && Target is { } g)
        {
            // A colour set by someone else since our last write (an animation, game code) is the new
            // base; the tint goes on top of it.
            if (!_baseColorKnown || g.Color != _writtenColor)
            {
                _baseColor = _baseColorKnown ? Divide(g.Color, _lastTint) : g.Color;
                _baseColorKnown = true;
            }
            _writtenColor = _baseColor * _tint;
            _lastTint = _tint;
            if (g.Color != _writtenColor) g.Color = _writtenColor;
        }
        if (Transition == ButtonTransition.Scale)
        {
            var t = Transform;
            if (!_baseScaleKnown || t.LocalScale != _writtenScale)
            {
                var ls = t.LocalScale;
                _baseScale = _baseScaleKnown && _lastScale != 0 ? new Vector3(ls.X / _lastScale, ls.Y / _lastScale, ls.Z) : ls;
                _baseScaleKnown = true;
            }
            _writtenScale = new Vector3(_baseScale.X * _scale, _baseScale.Y * _scale, _baseScale.Z);
            _lastScale = _scale;
            if (t.LocalScale != _writtenScale) t.LocalScale = _writtenScale;
        }
    }

    static Color Divide(Color c, Color by) => new(
        by.R > 0.001f ? c.R / by.R : c.R,
        by.G > 0.001f ? c.G / by.G : c.G,
        by.B > 0.001f ? c.B / by.B : c.B,
        by.A > 0.001f ? c.A / by.A : c.A);
}
