using System.Numerics;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;

namespace Brrrista.Platform.Ui;

/// <summary>
/// A text drawn in the object's rect with the game's font. Scene data writes the string as
/// <c>text:</c> or <c>value:</c>. Not a pointer target unless told so.
/// </summary>
public sealed class Text : Graphic
{
    // Named so that scene data's "text:" binds to it (a member cannot share the class's name).
    string _text = "";

    /// <summary>Makes a text that the pointer passes through.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The string shown.</summary>
    public string Value
    {
        get => _text ?? "";
        set => _text = value ?? "";
    }

    /// <summary>Font size in the object's local (canvas) units.</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>Where the text sits in its rect.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Outline colour; none when transparent.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width in local (canvas) units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Breaks lines at spaces to fit the rect's width.</summary>
    public bool Wrap { get; set; } = true;

    public override void Draw(RenderContext context)
    {
        if (string.IsNullOrEmpty(_text)) return;
        var rect = Transform.Rect;
        var m = Transform.LocalToWorld * context.WorldToTarget;
        // Pixels per local unit along each axis: the canvas scale and every scale above in one.
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        var centre = Vector2.Transform(rect.Center, m);
        var w = rect.Width * sx;
        var h = rect.Height * sy;
        var alpha = context.GroupAlpha;
        context.Renderer.DrawText(new TextDraw
        {
            Text = _text,
            Box = new RectF(centre.X - w / 2, centre.Y - h / 2, w, h),
            Rotation = MathF.Atan2(m.M12, m.M11),
            PixelSize = FontSize * sy,
            RestPixelSize = FontSize * context.PixelsPerCanvasUnit,
            Alignment = Alignment,
            Color = Color with { A = Color.A * alpha },
            OutlineColor = OutlineColor with { A = OutlineColor.A * alpha },
            OutlineWidth = OutlineWidth * sy,
            Wrap = Wrap,
        });
    }
}
