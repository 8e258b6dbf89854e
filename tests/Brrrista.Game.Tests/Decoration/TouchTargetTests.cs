/*
 * Checks, on an opened cup scene, that buttons take touches near the rim of a round target and not
 * just at their middles. Edge turns a button's path and a direction into a screen point.
 * AssertTakesTouchesAllRound raycasts at eight such points, and TapNearRim sends a press and
 * release through one of them. The steps in a test build on each other: a sticker is placed or a
 * pop-up opened before its buttons are probed.
 */
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Decoration;

/// <summary>Every button of the scene takes a small finger's touch anywhere within 80 canvas units of its middle.</summary>
public class TouchTargetTests
{
    /// <summary>Half the smallest touch target a young child can be expected to hit, in canvas units.</summary>
    const float Reach = 79f;

    /// <summary>
    /// Unit vectors 45 degrees apart with y pointing up: index 0 is right, 2 up, 4 left and 6 down,
    /// so Directions[1] is up and to the right.
    /// </summary>
    static readonly Vector2[] Directions = Enumerable.Range(0, 8).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4))).ToArray();

    /// <summary>
    /// Y is negated because the directions count upwards and screen points downwards. Scale turns
    /// canvas units into pixels: at a scale of 0.5, direction 2 lands 39.5 pixels above the middle.
    /// </summary>
    static Vector2 Edge(CupScene s, string path, Vector2 direction) => s.Host.ScreenPointOf(path) + new Vector2(direction.X, -direction.Y) * Reach * s.Scale;

    // A touch near the rim of the target lands on it, all the way round.
    static void AssertTakesTouchesAllRound(CupScene s, string path)
    {
        var target = s.Host.Object(path);
        foreach (var d in Directions)
        {
            // A raycast presses nothing, so probing a close or delete button leaves the scene as
            // it was for the next direction.
            var hit = EventSystem.Current!.RaycastAt(Edge(s, path, d));
            Assert.True(hit is not null && IsWithin(hit, target), $"a touch {Reach} units {d} of {path} lands on {hit?.Path ?? "nothing"}");
        }
    }

    static bool IsWithin(SceneObject o, SceneObject target)
    {
        // The hit may be a picture or label inside the button, so the walk goes up through the
        // parents until it meets the target or runs out.
        for (var p = o; p is not null; p = p.Parent) if (p == target) return true;
        return false;
    }

    static void TapNearRim(CupScene s, string path, Vector2 direction)
    {
        s.Host.Press(Edge(s, path, direction));
        s.Host.Release();
    }

    [Fact]
    public void The_sticker_tools_buttons_take_touches_all_round_and_work_from_their_rims()
    {
        using var s = CupScene.Open();
        var kept = s.PlaceSticker(0);
        foreach (var button in new[] { "ButtonScale", "ButtonDelete", "ButtonCheck" }) AssertTakesTouchesAllRound(s, CupScene.Tool + "/Box/" + button);

        TapNearRim(s, CupScene.Tool + "/Box/ButtonCheck", Directions[1]);
        // The tools have to reach an alpha of exactly 0, so the test gives them half a second
        // first.
        s.Host.Seconds(0.5f);
        Assert.Equal(0f, s.ToolGroup.Alpha);

        var gone = s.PlaceSticker(1);
        TapNearRim(s, CupScene.Tool + "/Box/ButtonDelete", Directions[3]);
        s.Host.Frames(1);
        Assert.True(gone.IsDestroyed);
        Assert.False(kept.IsDestroyed);

        // The handle turns and sizes the sticker from the rim of its circle too.
        var turned = s.PlaceSticker(2);
        var before = turned.Transform.SizeDelta;
        // Direction 7 is down and to the right, and the drag goes on the same way, 60 canvas units
        // along each axis.
        s.DragAlong(Edge(s, CupScene.Handle, Directions[7]), Edge(s, CupScene.Handle, Directions[7]) + new Vector2(60, 60) * s.Scale);
        Assert.NotEqual(before, turned.Transform.SizeDelta);
    }

    [Fact]
    public void The_pop_ups_buttons_take_touches_all_round_and_work_from_their_rims()
    {
        using var s = CupScene.Open();
        const string Patterns = CupScene.PopUps + "PopUpPatterns/AnimationHolder/Body/";
        s.OpenPopUp("ButtonPatterns", "PopUpPatterns");
        for (var i = 1; i <= 9; i++) AssertTakesTouchesAllRound(s, Patterns + "ContentHolder/Button" + i);
        AssertTakesTouchesAllRound(s, Patterns + "ButtonClose");
        TapNearRim(s, Patterns + "ContentHolder/Button9", Directions[5]);
        s.Host.Seconds(0.6f);
        // Button names count from 1 and the sprites from 0, so Button9 must give
        // PatternSprites[8].
        Assert.Same(s.Scene.PatternSprites[8], s.Host.Object(CupScene.Cup + "/CupMask/CupPattern").GetComponent<Image>()!.Sprite);

        const string Stickers = CupScene.PopUps + "PopUpStickers/AnimationHolder/Body/";
        s.OpenPopUp("ButtonStickers", "PopUpStickers");
        for (var i = 1; i <= 16; i++) AssertTakesTouchesAllRound(s, Stickers + "ContentHolder/Button" + i);
        AssertTakesTouchesAllRound(s, Stickers + "ButtonClose");
        TapNearRim(s, Stickers + "ButtonClose", Directions[6]);
        s.WaitForPopUpsToGo();

        s.OpenPainting();
        for (var i = 1; i <= 8; i++) AssertTakesTouchesAllRound(s, CupScene.PaintPanel + "ContentHolder/ButtonColor" + i);
        foreach (var button in new[] { "ButtonClose", "ButtonAccept" }) AssertTakesTouchesAllRound(s, CupScene.PaintPanel + button);
        TapNearRim(s, CupScene.PaintPanel + "ContentHolder/ButtonColor8", Directions[4]);
        var highlight = s.Host.Object(CupScene.PaintPanel + "ContentHolder/ColorButtonBG").Transform.Position;
        // The highlight has to sit on the tapped colour; the small tolerance allows for float
        // rounding.
        Assert.True(Vector3.Distance(s.Host.Object(CupScene.PaintPanel + "ContentHolder/ButtonColor8").Transform.Position, highlight) < 1e-4f);
        TapNearRim(s, CupScene.PaintPanel + "ButtonClose", Directions[2]);
        s.WaitForPopUpsToGo();
    }
}
