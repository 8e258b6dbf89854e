/*
 * Scripts one unattended run through the cup decoration scene as a lazy series of autoplay steps.
 * Play waits for the pattern button, then yields taps, pauses and gestures in the order in which
 * the scene's pop-ups open and close. The gesture methods turn the current screen positions of
 * cup, sticker and handle into short lists of points, and give null when something they need is
 * not on screen. The object paths must match the scene's hierarchy, because everything is found
 * through them.
 */
using System.Numerics;
using Brrrista.Game.Autoplay;

namespace Brrrista.Game.Scenes.Decoration;

/// <summary>
/// Plays the cup decoration as a child would: a pattern, two or three stickers dragged about and turned
/// with the handle, a painting in two colours, then "Next".
/// </summary>
public sealed class CupDecorationAutoplay : IScenePlayer
{
    const string Patterns = "Canvas/Content/ButtonPatterns";
    const string StickersButton = "Canvas/Content/ButtonStickers";
    const string Paint = "Canvas/Content/ButtonPaint";
    const string Next = "Canvas/Content/ButtonNext";
    const string Cup = "Canvas/Content/Cup";
    const string Holder = "Canvas/Content/Cup/CupMask2/StickersHolderMask/StickersHolder";
    const string Tool = "Canvas/DecorationTransform";
    const string Handle = "Canvas/DecorationTransform/Box/ButtonScale";
    const string Check = "Canvas/DecorationTransform/Box/ButtonCheck";
    /// <summary>
    /// Both grid paths stop before the button's number, which Play appends: 4 gives ".../Button4".
    /// </summary>
    const string PatternGrid = "Canvas/PopUps/PopUpPatterns/AnimationHolder/Body/ContentHolder/Button";
    const string StickerGrid = "Canvas/PopUps/PopUpStickers/AnimationHolder/Body/ContentHolder/Button";
    const string PaintPanel = "Canvas/PopUps/PopUpFingerPainting/AnimationHolder/Body/ContentHolder/";
    const string Accept = "Canvas/PopUps/PopUpFingerPainting/AnimationHolder/Body/ButtonAccept";
    /// <summary>
    /// These must match the numbered buttons in the pop-ups. The numbers start at 1 and the upper
    /// bound of Random.Next is exclusive, hence the + 1 at each use.
    /// </summary>
    const int PatternCount = 9, StickerCount = 16, InkCount = 8;

    public IEnumerable<AutoplayStep> Play(AutoplayView view)
    {
        yield return view.Until(() => view.IsShown(Patterns));
        yield return view.Pause(3.4f, 4.2f); // the scene opens, and the hint shows where to begin

        yield return view.Tap(Patterns);
        yield return view.Pause(0.8f, 1.2f);
        yield return view.Tap(PatternGrid + view.Random.Next(1, PatternCount + 1));
        yield return view.Pause(0.8f, 1.2f);

        // The upper bound is exclusive, so this gives 2 or 3 stickers.
        var stickers = view.Random.Next(2, 4);
        for (var i = 0; i < stickers; i++)
        {
            yield return view.Tap(StickersButton);
            yield return view.Pause(0.8f, 1.2f);
            yield return view.Tap(StickerGrid + view.Random.Next(1, StickerCount + 1));
            yield return view.Pause(0.7f, 1.0f);
            yield return AutoplayStep.Gesture(() => DragNewestSticker(view), view.Between(0.6f, 0.9f), "the drag of the new sticker");
            yield return view.Pause(0.4f, 0.7f);
            yield return AutoplayStep.Gesture(() => TurnWithHandle(view), view.Between(0.5f, 0.8f), "the turn of the sticker");
            yield return view.Pause(0.4f, 0.7f);
            // Half of the stickers are confirmed with the check button; after the others the run
            // goes straight on, so both ways of leaving a sticker are played.
            if (view.Random.Next(2) == 0) yield return view.Tap(Check);
            yield return view.Pause(0.3f, 0.6f);
        }

        yield return view.Tap(Paint);
        yield return view.Pause(0.9f, 1.3f);
        for (var colour = 0; colour < 2; colour++)
        {
            // The two inks are drawn independently, so both strokes may get the same colour.
            yield return view.Tap(PaintPanel + "ButtonColor" + view.Random.Next(1, InkCount + 1));
            yield return view.Pause(0.3f, 0.6f);
            yield return AutoplayStep.Gesture(() => Scribble(view), view.Between(1.2f, 1.8f), "a painting stroke");
            yield return view.Pause(0.3f, 0.6f);
        }
        yield return view.Tap(Accept);
        yield return view.Pause(1f, 1.5f);
        yield return view.Tap(Next);
    }

    // Pixels per canvas unit, as a child's eye measures the cup on the screen.
    static float PixelsPerUnit(AutoplayView view) => view.ScreenSize.Y / 1400f;

    /// <summary>
    /// Drags in a straight line from the holder's last child to a random spot around the cup's
    /// centre; null when the holder is not shown or has no sticker yet.
    /// </summary>
    static IReadOnlyList<Vector2>? DragNewestSticker(AutoplayView view)
    {
        if (view.Shown(Holder) is not { Children.Count: > 0 } holder || view.ScreenPoint(Cup) is not { } cup) return null;
        if (view.ScreenPointOf(holder.Children[^1]) is not { } sticker) return null;
        // On a screen 2100 pixels high this is 1.5, so an offset of 100 canvas units becomes 150
        // pixels.
        var k = PixelsPerUnit(view);
        var to = cup + new Vector2(view.Between(-150, 150), view.Between(-200, 180)) * k;
        return [sticker, Vector2.Lerp(sticker, to, 0.5f), to];
    }

    /// <summary>
    /// Pulls the handle to a new angle and distance from the tool's centre, so one gesture can both
    /// turn and resize.
    /// </summary>
    static IReadOnlyList<Vector2>? TurnWithHandle(AutoplayView view)
    {
        if (view.ScreenPoint(Handle) is not { } handle || view.ScreenPoint(Tool) is not { } centre) return null;
        var k = PixelsPerUnit(view);
        var side = view.Between(190, 290);
        // The angle stays between 10 and 80 degrees, so cosine and sine are both positive and the
        // target lies right of and below the centre.
        var angle = (45f + view.Between(-35, 35)) * MathF.PI / 180f; // the handle rests down and right of the centre
        var reach = side * 0.709f * k;
        var to = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach; // screen y points down
        return [handle, Vector2.Lerp(handle, to, 0.5f), to];
    }

    /// <summary>
    /// Zigzags down the cup in six points: x changes sides each time, starting on the left, while y
    /// grows by 30 to 60 units, so the last point lies 150 to 300 units below the first.
    /// </summary>
    static IReadOnlyList<Vector2>? Scribble(AutoplayView view)
    {
        if (view.ScreenPoint(Cup) is not { } cup) return null;
        var k = PixelsPerUnit(view);
        var points = new List<Vector2>();
        var y = view.Between(-220, 120);
        for (var i = 0; i < 6; i++)
        {
            var x = (i % 2 == 0 ? -1 : 1) * view.Between(120, 190);
            points.Add(cup + new Vector2(x, y) * k);
            y += view.Between(30, 60);
        }
        return points;
    }
}
