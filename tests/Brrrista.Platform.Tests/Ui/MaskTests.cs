using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Tests.Ui;

/// Masks clip their children to the mask picture's own shape, turned and scaled with it, in drawing and
/// for the pointer alike; a mask without a picture clips to its rect.
public sealed class MaskTests : IDisposable
{
    readonly UiStage _ui = new();

    public void Dispose() => _ui.Dispose();

    // 16 × 16: the lower half opaque, the upper half clear, so the shape is the picture's lower half.
    static Sprite LowerHalf()
    {
        var t = new Texture(16, 16, "lower-half");
        t.FillRect(new RectInt(0, 0, 16, 8), Color.White);
        t.Apply();
        return Sprite.Create(t);
    }

    (SceneObject mask, UiPointerProbe child) Build(Sprite? maskPicture, float rotation, float scale = 1f)
    {
        var mask = _ui.Rect("Cup", null, Vector2.Zero, new Vector2(200, 200));
        var image = mask.AddComponent<Image>();
        image.Sprite = maskPicture;
        image.RaycastTarget = false;
        mask.AddComponent<Mask>();
        mask.Transform.LocalRotation = rotation;
        mask.Transform.LocalScale = new Vector3(scale, scale, 1);
        var child = _ui.Add<Image>("Paint", mask, Vector2.Zero, new Vector2(400, 400)).SceneObject.AddComponent<UiPointerProbe>();
        _ui.Host.Frame();
        return (mask, child);
    }

    bool Hits(UiPointerProbe child, float x, float y)
    {
        child.Events.Clear();
        _ui.Host.Press(_ui.Pixel(x, y));
        _ui.Host.Release();
        return child.Count("down") == 1;
    }

    [Theory]
    // upright: the lower half of the picture lets the pointer through to the child
    [InlineData(0f, 1f, -50f, -50f, true)]
    [InlineData(0f, 1f, 50f, 50f, false)]
    // turned a quarter anticlockwise: the picture's lower half lies on the right
    [InlineData(90f, 1f, 50f, 50f, true)]
    [InlineData(90f, 1f, -50f, -50f, false)]
    [InlineData(90f, 1f, 50f, -50f, true)]
    // turned and scaled: the shape grows with the object (the child's rect reaches further than the mask's)
    [InlineData(90f, 1.5f, 140f, 50f, true)]
    [InlineData(90f, 1f, 140f, 50f, false)]
    public void A_turned_mask_picture_limits_the_pointer_to_its_opaque_part(float rotation, float scale, float x, float y, bool hits)
    {
        var (_, child) = Build(LowerHalf(), rotation, scale);

        Assert.Equal(hits, Hits(child, x, y));
    }

    [Fact]
    public void A_turned_mask_draws_its_picture_as_the_shape_and_the_child_inside_it()
    {
        var (mask, _) = Build(LowerHalf(), 90f);
        mask.GetComponent<Mask>()!.ShowMaskGraphic = false;

        var log = _ui.Draw();

        var shape = Assert.Single(log.MaskShapes);
        Assert.Equal("lower-half", shape.Texture.Name);
        // The picture's lower-left corner turns to the lower right, its upper-right to the upper left.
        AssertNear(_ui.Pixel(100, -100), shape.Origin);
        AssertNear(_ui.Pixel(-100, 100), shape.Far);
        var paint = Assert.Single(log.Quads);
        Assert.Equal(1, paint.MaskDepth);
        Assert.Null(paint.Clip);
    }

    [Fact]
    public void A_rect_mask_clips_upright_with_the_scissor_and_turned_with_its_rect_as_the_shape()
    {
        var (mask, child) = Build(null, 0f);

        var upright = Assert.Single(_ui.Draw().Quads, q => q.Texture == Texture.White && q.MaskDepth == 0 && q.Clip is not null);
        var (a, b) = (_ui.Pixel(-100, 100), _ui.Pixel(100, -100));
        var (x0, y0, x1, y1) = ((int)MathF.Round(a.X), (int)MathF.Round(a.Y), (int)MathF.Round(b.X), (int)MathF.Round(b.Y));
        Assert.Equal(new RectInt(x0, y0, x1 - x0, y1 - y0), upright.Clip);
        Assert.True(Hits(child, 90, 90));
        Assert.False(Hits(child, 110, 0));

        mask.Transform.LocalRotation = 45f;
        _ui.Host.Frame();
        var log = _ui.Draw();
        Assert.Same(Texture.White, Assert.Single(log.MaskShapes).Texture);
        Assert.Equal(1, Assert.Single(log.Quads, q => q.MaskDepth == 1).MaskDepth);
        Assert.False(Hits(child, 90, 90)); // in the upright square's corner, outside the turned one
        Assert.True(Hits(child, 0, 130));  // outside the upright square, inside the turned one's tip
    }

    [Fact]
    public void Masks_inside_masks_clip_to_both_and_siblings_are_not_clipped()
    {
        var (outer, child) = Build(LowerHalf(), 0f);
        var inner = _ui.Rect("Sticker", outer, new Vector2(0, -50), new Vector2(100, 100));
        inner.AddComponent<Image>().Sprite = LowerHalf();
        inner.GetComponent<Image>()!.RaycastTarget = false;
        inner.AddComponent<Mask>();
        var deep = _ui.Add<Image>("Glitter", inner, Vector2.Zero, new Vector2(400, 400)).SceneObject.AddComponent<UiPointerProbe>();
        var sibling = _ui.Add<Image>("Beside", null, new Vector2(400, 0), new Vector2(100, 100)).SceneObject.AddComponent<UiPointerProbe>();
        _ui.Host.Frame();

        var log = _ui.Draw();

        Assert.Equal([1, 2, 0], log.Quads.Where(q => q.Texture == Texture.White).Select(q => q.MaskDepth));
        Assert.True(Hits(deep, 0, -80));   // lower half of both
        Assert.False(Hits(deep, 0, -20));  // inside the outer's shape, in the inner's clear half
        Assert.True(Hits(child, 0, -20));
        Assert.True(Hits(sibling, 400, 0));
    }

    [Fact]
    public void Scene_data_sets_a_masks_threshold_and_a_graphics_blend_mode_and_the_frame_draws_with_it()
    {
        _ui.Write("scenes/Masked.yaml", """
            objects:
              - name: Main Camera
                tag: MainCamera
                components:
                  - Camera: { orthographicSize: 5 }
              - name: Canvas
                rect: {}
                components:
                  - Canvas: {}
                children:
                  - name: Cup
                    rect: { size: [200, 200] }
                    components:
                      - Image: {}
                      - Mask: { alphaThreshold: 0.25, showMaskGraphic: false }
                    children:
                      - name: Glint
                        rect: { size: [50, 50] }
                        components:
                          - Image: { blendMode: Additive, color: "#ffffff80" }
            """);

        _ui.Engine.Scenes.LoadSceneNow("Masked");
        _ui.Host.Frame();

        Assert.Equal(0.25f, _ui.Host.Object("Canvas/Cup").GetComponent<Mask>()!.AlphaThreshold);
        var glint = Assert.Single(_ui.Host.Renderer.LastFrame);
        Assert.Equal((BlendMode.Additive, 0.5f), (glint.Blend, MathF.Round(glint.Tint.A, 1)));
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01);
        Assert.Equal(expected.Y, actual.Y, 0.01);
    }
}
