/*
 * Checks that CaptureCopy keeps a second cup in step with the original: what it copies, how
 * changes, additions and removals reach both, and what happens to objects without a twin. The
 * nested Cup builds a small canvas, cup and mirror on its own headless host, and the tests act
 * through Mirror and then compare originals with the twins that TwinOf returns. One test builds
 * its scene by hand because it needs a mirror that has not woken yet. Things with no counterpart
 * are expected to leave a line in the host's log.
 */
using System.Numerics;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Finish;

public class CaptureCopyTests
{
    /// <summary>
    /// A cup in the window's canvas: its plastic (left out of the copy), an ink layer that is a button
    /// with a collider, and a holder for things put on it. The copy is made in the same canvas, right over
    /// the cup and drawn after it, so only the copy's own layer keeps it out of sight and out of reach.
    /// </summary>
    sealed class Cup : IDisposable
    {
        public readonly HeadlessHost Host = new(GameBase.FindAssetsRoot());
        public readonly SceneObject Root, Plastic, Ink, Holder;
        public readonly CaptureCopy Mirror;
        /// <summary>
        /// Counts clicks on the original ink's button, which shows that a tap reached the cup and
        /// not the copy.
        /// </summary>
        public int Clicks;

        public Cup()
        {
            Host.Engine.MakeCurrent();
            var engine = Host.Engine;
            var main = new SceneObject("Main Camera", engine) { Tag = "MainCamera" }.AddComponent<Camera>();
            // Clears just the capture layer's bit, so the main camera draws every other layer and
            // leaves the copy out of the window.
            main.CullingMask = ~(1 << CaptureFixture.CaptureLayer);
            var canvas = new SceneObject("Canvas", engine) { Layer = 5 };
            canvas.AddComponent<Canvas>();
            Root = Rect("Cup", canvas, new Vector2(400, 500), new Vector2(-200, 0));
            Plastic = Rect("Plastic", Root, new Vector2(400, 500), Vector2.Zero);
            Plastic.AddComponent<Image>().Sprite = Sprite.Create(new Texture(8, 8, "plastic"));
            Ink = Rect("Ink", Root, new Vector2(300, 300), Vector2.Zero);
            Ink.AddComponent<Image>().Sprite = Sprite.Create(new Texture(8, 8, "ink"));
            Ink.AddComponent<Button>().OnClick.AddListener(() => Clicks++);
            Ink.AddComponent<BoxCollider2D>();
            Holder = Rect("Holder", Root, new Vector2(400, 500), Vector2.Zero);
            // The copy lies exactly over the cup, drawn after it.
            var copyParent = Rect("CopyPlace", canvas, new Vector2(400, 500), new Vector2(400, 0));

            var owner = new SceneObject("Owner", engine);
            // The owner is inactive while the component is added and filled in, so its Awake runs
            // only at SetActive(true), when Original, CopyParent and LeftOut are set.
            owner.SetActive(false);
            Mirror = owner.AddComponent<CaptureCopy>();
            Mirror.Original = Root.Transform;
            Mirror.CopyParent = copyParent.Transform;
            Mirror.LeftOut = [Plastic];
            owner.SetActive(true);
            // One frame is run so that the renderer's LastFrame has something to show to the
            // tests.
            Host.Frames(1);
        }

        /// <summary>
        /// Meant for objects that must have a twin, as the null is waved through here; where a
        /// missing twin is expected, the tests ask Mirror.TwinOf directly.
        /// </summary>
        public SceneObject Twin(SceneObject original) => Mirror.TwinOf(original)!;

        /// <summary>
        /// The layer is taken from the parent once, at creation, so everything built under the
        /// canvas starts on layer 5 and a twin on the capture layer must have been moved there by
        /// the mirror.
        /// </summary>
        public static SceneObject Rect(string name, SceneObject parent, Vector2 size, Vector2 at)
        {
            var o = new SceneObject(name, parent) { Layer = parent.Layer };
            o.Transform.IsRect = true;
            o.Transform.SizeDelta = size;
            o.Transform.AnchoredPosition = at;
            return o;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Lists an object before its children, depth first, so the expected name lists below depend on
    /// the order in which children were added.
    /// </summary>
    static IEnumerable<SceneObject> Tree(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Tree));

    [Fact]
    public void The_copy_holds_only_what_draws_on_the_capture_layer_and_is_neither_seen_nor_touched()
    {
        using var cup = new Cup();
        var copy = cup.Mirror.Copy!;

        Assert.Equal(["Cup", "Ink", "Holder"], Tree(copy).Select(o => o.Name));
        Assert.All(Tree(copy), o => Assert.Equal(CaptureFixture.CaptureLayer, o.Layer));
        // The original ink also carries a Button and a BoxCollider2D; only the Image that draws is
        // copied.
        Assert.Equal(["Image"], cup.Twin(cup.Ink).Components.Select(c => c.GetType().Name));
        Assert.False(cup.Twin(cup.Ink).GetComponent<Image>()!.RaycastTarget);
        Assert.Null(cup.Mirror.TwinOf(cup.Plastic));
        Assert.Contains(cup.Host.Log.Lines, l => l.Contains("Canvas/Cup/Plastic has no twin", StringComparison.Ordinal));

        // The window shows the cup once, and a tap on its ink reaches the cup's own button.
        Assert.Equal(["plastic", "ink"], cup.Host.Renderer.LastFrame.Select(d => d.What));
        cup.Host.Tap(cup.Ink.Path);
        Assert.Equal(1, cup.Clicks);
        Assert.Same(cup.Ink, EventSystem.Current!.RaycastAt(cup.Host.ScreenPointOf(cup.Ink.Path)));
    }

    public static TheoryData<string> Changes => new() { "colour", "sprite", "hidden", "shown again" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_through_the_mirror_lands_in_both_cups(string change)
    {
        using var cup = new Cup();
        var ink = cup.Ink.GetComponent<Image>()!;
        var twin = cup.Mirror.TwinOf(ink)!;
        var red = new Color(1, 0, 0, 1);
        var sprite = Sprite.Create(new Texture(4, 4, "pattern"));

        // Each name in Changes needs its own case here, since an unmatched name would change
        // nothing and leave both cups equal anyway.
        switch (change)
        {
            case "colour": cup.Mirror.Change(ink, i => i.Color = red); break;
            case "sprite": cup.Mirror.Change(ink, i => i.Sprite = sprite); break;
            case "hidden": cup.Mirror.SetActive(cup.Ink, false); break;
            case "shown again":
                cup.Mirror.SetActive(cup.Ink, false);
                cup.Mirror.SetActive(cup.Ink, true);
                break;
        }

        // If TwinOf handed back the original itself, the comparison below would hold for any
        // change, so the two must first be different objects.
        Assert.NotSame(ink, twin);
        Assert.Equal((ink.Color, ink.Sprite, ink.SceneObject.ActiveSelf), (twin.Color, twin.Sprite, twin.SceneObject.ActiveSelf));
        Assert.Equal(change == "hidden", !ink.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_change_before_the_copy_wakes_builds_it_and_a_change_of_what_has_no_twin_still_changes_the_cup()
    {
        // The Cup helper wakes its mirror in the constructor, so this test builds its own scene
        // and never activates the owner.
        using var host = new HeadlessHost(GameBase.FindAssetsRoot());
        host.Engine.MakeCurrent();
        var canvas = new SceneObject("Canvas", host.Engine) { Layer = 5 };
        canvas.AddComponent<Canvas>();
        var original = Cup.Rect("Cup", canvas, new Vector2(10, 10), Vector2.Zero);
        var image = original.AddComponent<Image>();
        var owner = new SceneObject("Owner", host.Engine);
        owner.SetActive(false);
        var mirror = owner.AddComponent<CaptureCopy>();
        mirror.Original = original.Transform;
        mirror.CopyParent = canvas.Transform;

        // Another component's Awake may change the cup before the mirror's own Awake has run.
        mirror.Change(image, i => i.Color = new Color(0, 1, 0, 1));
        // The twin exists although Awake has not run, so the call to Change must have built the
        // copy on demand.
        Assert.Equal(new Color(0, 1, 0, 1), mirror.TwinOf(image)!.Color);

        // The collider is added after the copy was built and does not draw, so it has no twin.
        // Change still applies the action to the original and logs the missing twin.
        var collider = original.AddComponent<BoxCollider2D>();
        mirror.Change(collider, c => c.IsTrigger = true);
        Assert.True(collider.IsTrigger);
        Assert.Contains(host.Log.Lines, l => l.Contains("the BoxCollider2D of Canvas/Cup has no twin", StringComparison.Ordinal));
    }

    [Fact]
    public void An_added_object_has_a_twin_placed_the_same_in_the_copy()
    {
        using var cup = new Cup();
        var sticker = Cup.Rect("Sticker", cup.Holder, new Vector2(80, 60), Vector2.Zero);
        sticker.Transform.LocalPosition = new Vector3(30, -20, 0);
        sticker.Transform.LocalRotation = 15;
        sticker.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        sticker.AddComponent<Image>().Sprite = Sprite.Create(new Texture(8, 8, "sticker"));
        sticker.AddComponent<BoxCollider2D>();
        var shine = Cup.Rect("Shine", sticker, new Vector2(20, 20), new Vector2(5, 5));
        shine.AddComponent<Image>();

        // Add comes last, when the sticker has its place, image and child, so that the twin can
        // take over the finished object along with Shine.
        var twin = cup.Mirror.Add(sticker)!;

        Assert.Same(cup.Twin(cup.Holder), twin.Parent);
        Assert.Same(twin, cup.Twin(sticker));
        Assert.Equal(["Sticker", "Shine"], Tree(twin).Select(o => o.Name));
        Assert.All(Tree(twin), o => Assert.Equal(CaptureFixture.CaptureLayer, o.Layer));
        Assert.Null(twin.GetComponent<BoxCollider2D>());
        // The same place relative to its cup, whatever the two cups' own places.
        var copyRoot = cup.Mirror.Copy!.Transform;
        foreach (var (o, t) in new[] { (sticker, twin), (shine, cup.Twin(shine)) })
        {
            // The point (10, 10) is carried from the object to the world and back into its cup's
            // root. Being off the origin, it also shifts when rotation or scale differ, which a
            // comparison of positions alone would miss.
            var inOriginal = cup.Root.Transform.InverseTransformPoint(o.Transform.TransformPoint(new Vector2(10, 10)));
            var inCopy = copyRoot.InverseTransformPoint(t.Transform.TransformPoint(new Vector2(10, 10)));
            Assert.True(Vector2.Distance(inOriginal, inCopy) < 1e-3f, $"{o.Name}: {inOriginal} in the cup, {inCopy} in the copy");
            Assert.Equal(o.Transform.Rect, t.Transform.Rect);
        }

        // Something made outside the cup has nowhere to go in the copy.
        var stray = new SceneObject("Stray", cup.Host.Engine);
        // Stray has no parent within the cup, so there is no twin of a parent to hang a copy on;
        // Add returns null and logs the reason.
        Assert.Null(cup.Mirror.Add(stray));
        Assert.Contains(cup.Host.Log.Lines, l => l.Contains("Stray was not made inside the copied cup", StringComparison.Ordinal));
    }

    [Fact]
    public void Removal_takes_the_object_out_of_both_cups()
    {
        using var cup = new Cup();
        var sticker = Cup.Rect("Sticker", cup.Holder, new Vector2(80, 80), Vector2.Zero);
        sticker.AddComponent<Image>().Sprite = Sprite.Create(new Texture(8, 8, "sticker"));
        // The twin is kept from before the removal, because TwinOf no longer finds it afterwards.
        var twin = cup.Mirror.Add(sticker)!;

        cup.Mirror.Remove(sticker);
        // The checks look at the state after one more frame, so they do not require the objects to
        // be gone as soon as Remove returns.
        cup.Host.Frames(1);

        Assert.True(sticker.IsDestroyed);
        Assert.True(twin.IsDestroyed);
        Assert.Empty(cup.Holder.Children);
        Assert.Empty(cup.Twin(cup.Holder).Children);
        Assert.Null(cup.Mirror.TwinOf(sticker));
    }
}
