using System.Diagnostics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Shell;

/// <summary>A window made bigger shows its pictures drawn again for it, at the same place and size; nothing is left behind.</summary>
public sealed class WindowResizeArtTests
{
    const string Play = "Canvas/Content/ButtonPlay";

    static void Resize(HeadlessHost host, int width, int height)
    {
        host.Window.Width = width;
        host.Window.Height = height;
    }

    // The art library's pictures the scene shows, with the rect each is drawn in.
    static List<(Sprite Sprite, Graphic By, RectF Rect)> ShownArt(HeadlessHost host)
    {
        var shown = new List<(Sprite, Graphic, RectF)>();
        var graphics = new List<Graphic>();
        foreach (var root in host.Engine.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var g in graphics)
        {
            var sprite = g switch { Image i => i.Sprite, SpriteRenderer r => r.Sprite, _ => null };
            if (sprite is { Texture.IsShared: true } && host.Art.Contains(sprite.Name) && !host.Art.IsPlaceholder(sprite)) shown.Add((sprite, g, g.Transform.Rect));
        }
        Assert.NotEmpty(shown);
        return shown;
    }

    // Frames in real time until the condition holds: the pictures are drawn on threads of their own.
    static void WaitFor(HeadlessHost host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "still waiting for " + what);
            Thread.Sleep(2);
            host.Frame();
        }
    }

    [Theory]
    [InlineData(1280, 720, true)]   // twice the height
    [InlineData(736, 414, false)]   // 15 % higher: not worth drawing again
    [InlineData(320, 180, false)]   // smaller: the pictures stay as sharp as they are
    public void The_home_screen_after_a_resize_shows_pictures_drawn_for_the_new_height_at_the_same_canvas_size(int width, int height, bool drawnAgain)
    {
        using var host = GameHost.StartAtHome();
        var before = ShownArt(host).Select(s => (s.Sprite, s.Sprite.Texture, s.Sprite.Size, s.Rect)).ToList();
        var scale = ArtLibrary.ScaleForWindowHeight(drawnAgain ? height : 360);

        Resize(host, width, height);
        host.Seconds(ArtFollowsWindow.SettleSeconds + 0.1f);
        WaitFor(host, () => before.All(b => b.Sprite.PixelsPerUnit == scale), "the home screen's pictures at the new size");
        if (!drawnAgain) host.Seconds(1);

        var after = ShownArt(host);
        Assert.Equal(before.Count, after.Count);
        foreach (var (b, a) in before.Zip(after))
        {
            Assert.Same(b.Sprite, a.Sprite);
            Assert.Equal(b.Size, a.Sprite.Size);
            Assert.Equal(b.Rect, a.Rect);
            Assert.Equal(drawnAgain, !ReferenceEquals(b.Texture, a.Sprite.Texture));
            Assert.InRange(a.Sprite.Texture.Height, b.Size.Y * scale - 1, b.Size.Y * scale + 1);
        }
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    static void PlayToTheCup(HeadlessHost host)
    {
        host.Tap(Play);
        GameHost.WaitForScene(host, SceneNames.CupDecoration, 300);
        host.Until(() => EscapeButtonManager.EscapeButonFunctionStack.Count == 1, 600, "the cup decoration's start to offer the way home");
    }

    static void GoHome(HeadlessHost host)
    {
        host.Tap("Canvas/Content/ButtonHome");
        host.WaitForPopUp("Canvas/PopUps/PopUpAreYouSure");
        host.Tap("Canvas/PopUps/PopUpAreYouSure/AnimationHolder/Body/ButtonYes");
        GameHost.WaitForScene(host, SceneNames.Home, 300);
        host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 300, "the home screen to take touches");
    }

    [Fact]
    public void Resizes_during_a_scene_load_and_back_across_a_drink_leave_as_many_textures_live_as_before()
    {
        using var host = GameHost.StartAtHome();
        var seen = new List<WeakReference<Texture>>();
        void See()
        {
            foreach (var name in host.Art.Names) seen.Add(new WeakReference<Texture>(host.Art.Get(name).Texture));
        }
        int Live()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return seen.Select(w => w.TryGetTarget(out var t) ? t : null).OfType<Texture>().Distinct(ReferenceEqualityComparer.Instance).Count();
        }
        See();
        var liveBefore = Live();

        // Bigger while the cover closes and the drink's first scene is built, settled in the middle of it,
        // then a little more (not enough to draw again).
        var bigger = ArtLibrary.ScaleForWindowHeight(720);
        host.Tap(Play);
        host.Until(() => LevelTransition.Instance!.bLoadScene, 120, "play to ask for the drink's first scene");
        Resize(host, 1280, 720);
        host.Seconds(ArtFollowsWindow.SettleSeconds + 0.1f);
        Resize(host, 1420, 800);
        GameHost.WaitForScene(host, SceneNames.CupDecoration, 300);
        WaitFor(host, () => ShownArt(host).All(s => s.Sprite.PixelsPerUnit == bigger), "the cup decoration's pictures at the new size");
        See();
        WaitFor(host, () => host.Art.Names.Select(host.Art.Get).All(s => host.Art.IsPlaceholder(s) || s.PixelsPerUnit == bigger), "every picture in memory drawn again");
        See();

        // And back, small again (nothing to draw), home, and once more to the cup: the painting there held
        // the textures it was given until the next one takes new ones.
        Resize(host, 640, 360);
        host.Seconds(ArtFollowsWindow.SettleSeconds + 0.5f);
        host.Until(() => EscapeButtonManager.EscapeButonFunctionStack.Count == 1, 600, "the cup decoration's start to offer the way home");
        GoHome(host);
        PlayToTheCup(host);
        GoHome(host);
        See();

        Assert.Equal(liveBefore, Live());
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
