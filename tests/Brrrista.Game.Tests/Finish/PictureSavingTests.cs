/*
 * Tests the picture service from the save request to the files and the pop-up that answers it. The
 * nested Saving fixture starts the home screen, connects the desktop native side and adds the
 * service; its Save hands over a picture and runs the frames in which the permission answer
 * triggers the writing. Tests then compare the local PNG, the gallery copy, the message and the
 * log. Where the permission must be late, fail or be counted, a RecordingSide is put around the
 * fixture's native side before the save is asked for.
 */
using System.Numerics;
using Brrrista.Game.Native;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Native;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Finish;

public class PictureSavingTests
{
    const string Message = "Canvas/PopUps/PopUpMessage";
    const string MessageHeader = Message + "/AnimationHolder/Body/HeaderHolder/TextHeader";
    const string MessageText = Message + "/AnimationHolder/Body/ContentHolder/TextBG/TextMessage";

    /// <summary>The home screen with the save dialog in its pop-ups, a picture service, and the desktop native side.</summary>
    sealed class Saving : IDisposable
    {
        /// <summary>
        /// The dialog and the native side are in place before the service wakes, and two frames
        /// pass before a test uses it. Without a gallery the native side gets null, while the
        /// Gallery property still holds the path, so a test can check that no such folder appeared.
        /// </summary>
        public Saving(bool gallery = true)
        {
            Host = GameHost.StartAtHome();
            Host.Engine.Scenes.InstantiatePrefab("PopUpDialogSavePicture", Host.Object("Canvas/PopUps"));
            var bridge = Host.Engine.GetModule<NativeBridge>()!;
            Gallery = Path.Combine(Host.DataDir, "Gallery") + Path.DirectorySeparatorChar;
            bridge.Side = new DesktopNativeSide(bridge, Host.Device, Host.Folders.DataFolder, gallery ? Gallery : null) { StartupDelay = 0 };
            Manager = new SceneObject("PictureService", Host.Engine).AddComponent<DialogSavePictureManager>();
            Manager.__Awake();
            Host.Frames(2);
        }

        public HeadlessHost Host { get; }
        public DialogSavePictureManager Manager { get; }
        public string Gallery { get; }
        public string LocalFile(string folder = "Quellino", string name = "Slush") => Path.Combine(Host.Folders.DataFolder, folder, name + ".png");
        public string GalleryFile(string folder = "Quellino", string name = "Slush") => Path.Combine(Gallery, folder, name + ".png");

        public string Header => Host.Object(MessageHeader).GetComponent<Text>()!.Value;
        public string Body => Host.Object(MessageText).GetComponent<Text>()!.Value;
        public bool MessageShown => Host.Object(Message).ActiveSelf;

        /// <summary>Saves as a scene would: the permission step answers with SaveImage in the next frame.</summary>
        public void Save(Texture picture, string folder = "Quellino", string name = "Slush")
        {
            Manager.SavePicture(picture, folder, name);
            Host.Frames(2);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// One colour with a single odd pixel at (0, 0): comparing pixels therefore also notices a
    /// picture that was flipped on its way through the file, which a plain fill would hide.
    /// </summary>
    static Texture Picture(int w, int h, Color c)
    {
        var t = new Texture(w, h, "picture");
        t.FillRect(t.Bounds, c);
        t.SetPixel(0, 0, new Color(0, 0, 1, 0.5f)); // a half-transparent corner: alpha survives the file
        t.Apply();
        return t;
    }

    [Fact]
    public void Saved_picture_is_a_png_in_the_data_folder_and_a_copy_in_the_gallery()
    {
        using var s = new Saving();
        var picture = Picture(30, 20, Color.Red);

        s.Save(picture);

        Assert.True(s.Manager.SceneObject.Name == DialogSavePictureManager.ObjectName, "the set-up names the service for the native side");
        var local = Texture.FromPng(File.ReadAllBytes(s.LocalFile()));
        Assert.Equal((30, 20), (local.Width, local.Height));
        Assert.Equal(picture.GetPixels32(), local.GetPixels32());
        // Compared byte for byte, not by pixels: the gallery must hold the very same PNG as the
        // data folder.
        Assert.Equal(File.ReadAllBytes(s.LocalFile()), File.ReadAllBytes(s.GalleryFile()));
        Assert.Equal((DialogSavePictureManager.PictureSaved, " "), (s.Header, s.Body));
        Assert.True(s.MessageShown);
        Assert.Contains("NAIL picture saved", s.Host.Log.Lines);
        Assert.Contains("Gallery refreshed for " + s.GalleryFile(), s.Host.Log.Lines);
    }

    [Theory]
    [InlineData("/home/kim/Pictures")] // as a native side may give it: no separator at the end
    [InlineData("/home/kim/Pictures/")]
    [InlineData("/home/kim/Pictures//")]
    public void The_gallery_copy_goes_inside_the_gallery_folder_however_it_ends(string gallery)
    {
        // Only strings are worked out here, so the folders need not exist. No, one or two
        // separators at the end all lead to the same path, with exactly one before the subfolder.
        Assert.Equal("/home/kim/Pictures/Quellino", PictureFiles.GalleryFolder(gallery, "Quellino"));
        Assert.Equal("/home/kim/Pictures/Quellino/Slush.png", PictureFiles.GalleryPath(gallery, "Quellino", "Slush"));
    }

    [Fact]
    public void A_refused_request_while_a_save_waits_for_its_permission_changes_nothing_of_it()
    {
        using var s = new Saving();
        var bridge = s.Host.Engine.GetModule<NativeBridge>()!;
        // Wrapped around the side the fixture installed, so the held permission can later be
        // passed to the real desktop side and take its usual way back to the service.
        var side = new RecordingSide(bridge.Side!) { HoldActivity = true };
        bridge.Side = side;
        var waiting = Picture(6, 6, Color.Red);

        s.Save(waiting, "Quellino", "First");
        // If this refused request replaced the waiting picture or its names, the permission
        // released below would save 3 x 3 blue pixels, or nothing, instead of the 6 x 6 red ones
        // under "First".
        s.Save(Picture(3, 3, Color.Blue), "../Elsewhere", "Second"); // refused for its names
        side.ReleaseHeld(); // the permission of the first arrives
        s.Host.Frames(2);

        Assert.Equal(waiting.GetPixels32(), Texture.FromPng(File.ReadAllBytes(s.LocalFile(name: "First"))).GetPixels32());
        Assert.True(File.Exists(s.GalleryFile(name: "First")));
        Assert.Equal((DialogSavePictureManager.PictureSaved, " "), (s.Header, s.Body));
    }

    [Fact]
    public void Second_save_under_the_same_names_overwrites_the_local_file_but_not_the_gallery_copy()
    {
        using var s = new Saving();
        s.Save(Picture(10, 10, Color.Red));
        var firstCopy = File.ReadAllBytes(s.GalleryFile());
        // The first answer has to be closed before the second save, or the check that a message is
        // shown would pass on the old one. The tap waits until clicks are no longer blocked.
        s.Host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 120, "the first answer to open");
        s.Host.Tap(Message + "/AnimationHolder/Body/ButtonOk");
        s.Host.Until(() => !s.MessageShown, 120, "the first answer to close");

        var second = Picture(10, 10, Color.Green);
        s.Save(second);

        Assert.Equal(second.GetPixels32(), Texture.FromPng(File.ReadAllBytes(s.LocalFile())).GetPixels32());
        // The second save succeeds locally and fails only at the gallery, where the name is taken.
        // The child is still told "not saved", so that answer does not mean the data folder is
        // unchanged.
        Assert.Equal(firstCopy, File.ReadAllBytes(s.GalleryFile()));
        Assert.Equal((DialogSavePictureManager.PictureNotSaved, " "), (s.Header, s.Body));
        Assert.True(s.MessageShown);
        // The length check demands that a reason follows the prefix.
        Assert.Contains(s.Host.Log.Lines, l => l.StartsWith("NAIL PATH 2 ", StringComparison.Ordinal) && l.Length > "NAIL PATH 2 ".Length);
        // One refresh for each save: the gallery is refreshed even when the copy into it failed.
        Assert.Equal(2, s.Host.Log.Lines.Count(l => l == "Gallery refreshed for " + s.GalleryFile()));
    }

    [Fact]
    public void Without_a_gallery_the_failure_comes_two_seconds_later_and_the_local_file_stays()
    {
        using var s = new Saving(gallery: false);
        s.Save(Picture(8, 8, Color.Blue));

        Assert.True(File.Exists(s.LocalFile()));
        Assert.Contains("Gallery refreshed for ", s.Host.Log.Lines); // asked with the empty path
        // The two waits close in on the delay from both sides: nothing yet at 1.9 seconds, the
        // message there by 2.1.
        s.Host.Seconds(1.9f);
        Assert.False(s.MessageShown);
        s.Host.Seconds(0.2f);
        Assert.True(s.MessageShown);
        Assert.Equal((DialogSavePictureManager.PictureNotSaved, "Galery folder could not be found."), (s.Header, s.Body));
        Assert.False(Directory.Exists(s.Gallery));
    }

    [Fact]
    public void Preview_shows_the_saved_picture_at_its_aspect_and_goes_when_the_save_fails()
    {
        // Having no gallery makes the save fail late, so one run shows both states: the preview
        // while the answer is pending and its removal once the failure arrives.
        using var s = new Saving(gallery: false);
        var frame = new SceneObject("Frame", s.Host.Object("Canvas/Content"));
        frame.Transform.IsRect = true;
        var backdrop = frame.AddComponent<Image>();
        var preview = new SceneObject("Preview", frame);
        preview.Transform.IsRect = true;
        preview.Transform.SizeDelta = new Vector2(300, 100);
        s.Manager.savedImg = preview.AddComponent<RawImage>();
        // Switched off beforehand, so finding it enabled after the save proves that the service
        // turned it on.
        s.Manager.savedImg.Enabled = false;
        var picture = Picture(40, 20, Color.Red);

        s.Save(picture);
        Assert.True(s.Manager.savedImg.Enabled);
        Assert.Same(picture, s.Manager.savedImg.Texture);
        Assert.Equal(new Color(0, 0, 0, 0), backdrop.Color);
        // The width stays and the height follows the picture: 40 x 20 is 2 to 1, so a width of 300
        // gives 150 in place of the 100 set above.
        Assert.Equal(new Vector2(300, 150), preview.Transform.Rect.Size);

        s.Host.Seconds(2.1f);
        Assert.False(s.Manager.savedImg.Enabled);
        Assert.Equal(Color.White, backdrop.Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dialog_shows_title_and_picture_and_its_button_or_the_back_key_closes_it_and_clears_the_preview(bool byBackKey)
    {
        using var s = new Saving();
        var frame = new SceneObject("Frame", s.Host.Object("Canvas/Content"));
        frame.Transform.IsRect = true;
        var backdrop = frame.AddComponent<Image>();
        var preview = new SceneObject("Preview", frame);
        preview.Transform.IsRect = true;
        s.Manager.savedImg = preview.AddComponent<RawImage>();
        var picture = Picture(64, 32, Color.Green);

        s.Manager.ShowDialog("LOOK!", picture);
        const string dialog = DialogSavePictureManager.DialogPath;
        // Both conditions matter: the dialog can be active while clicks are still blocked, and the
        // button's tap below needs them let through.
        s.Host.Until(() => BlockClicks.Instance is { IsBlocking: false } && s.Host.Object(dialog).ActiveSelf, 120, "the dialog open");
        Assert.Equal("LOOK!", s.Host.Object(DialogSavePictureManager.DialogTitlePath).GetComponent<Text>()!.Value);
        var content = s.Host.Object(DialogSavePictureManager.DialogContentPath);
        Assert.Same(picture, content.GetComponent<RawImage>()!.Texture);
        // The 64 x 32 picture asks for a ratio of 2; the content is held to it within three
        // decimals, whatever its size on the screen.
        Assert.Equal(2f, content.Transform.Rect.Width / content.Transform.Rect.Height, 3);
        Assert.Equal("PopUpDialogSavePicture", MenuManager.activeMenu);

        if (byBackKey) s.Host.Back();
        else s.Host.Tap(dialog + "/AnimationHolder/Body/ButtonOk");
        s.Host.Until(() => !s.Host.Object(dialog).ActiveSelf, 120, "the dialog to close");
        Assert.Equal("", MenuManager.activeMenu);
        // The preview is looked at only 1.1 seconds after the dialog has gone, which leaves time
        // for a delayed clearing.
        s.Host.Seconds(1.1f);
        Assert.False(s.Manager.savedImg.Enabled);
        Assert.Equal(Color.White, backdrop.Color);
    }

    /// <summary>
    /// Each row pairs one bad name with a good one, so folder and file name are both shown to be
    /// checked. The bad ones cover parent steps, both kinds of slash, a rooted path, a drive and an
    /// empty name.
    /// </summary>
    [Theory]
    [InlineData("../Outside", "Slush")]
    [InlineData("Quellino", "../../Slush")]
    [InlineData("Quellino/Deeper", "Slush")]
    [InlineData("Quellino", "sub\\Slush")]
    [InlineData("/tmp", "Slush")]
    [InlineData("..", "Slush")]
    [InlineData("Quellino", "")]
    [InlineData("C:", "Slush")]
    public void Names_that_could_leave_their_folder_are_refused_before_anything_is_asked_or_written(string folder, string name)
    {
        using var s = new Saving();
        var bridge = s.Host.Engine.GetModule<NativeBridge>()!;
        var side = new RecordingSide(bridge.Side!);
        bridge.Side = side;

        s.Save(Picture(4, 4, Color.Red), folder, name);
        s.Manager.SaveImage(); // even when told to save directly

        Assert.DoesNotContain("checkPermissionAndRun", side.ActivityCalls);
        Assert.Single(s.Host.Log.Lines, l => l.StartsWith("Warning: Picture not saved: the ", StringComparison.Ordinal) && l.Contains("is not a plain name", StringComparison.Ordinal));
        Assert.Contains("Warning: SaveImage: there is no picture to save.", s.Host.Log.Lines); // the refused request kept nothing
        Assert.Empty(Directory.GetFiles(s.Host.DataDir, "*.png", SearchOption.AllDirectories));
        Assert.False(s.MessageShown);
        // Loading with the same names does not throw either; it gives a texture of the asked 5 x 6
        // size.
        var loaded = s.Manager.LoadTextureFromFile(folder, name, 5, 6);
        Assert.Equal((5, 6), (loaded.Width, loaded.Height));
    }

    /// <summary>
    /// Dots and spaces are fine inside a name but not at its edges, and two dots in a row are
    /// refused anywhere. Names Windows reserves, such as CON or nul.txt, are refused in either case
    /// and with an extension, whatever system the game runs on.
    /// </summary>
    [Theory]
    [InlineData("Quellino", true)]
    [InlineData("Slush 2", true)]
    [InlineData("my.picture", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/abs", false)]
    [InlineData("C:\\x", false)]
    [InlineData(" lead", false)]
    [InlineData("trail.", false)]
    [InlineData("tab\there", false)]
    [InlineData("nul\0byte", false)]
    [InlineData("CON", false)]
    [InlineData("nul.txt", false)]
    [InlineData("what?", false)]
    public void A_safe_name_is_one_plain_folder_or_file_name(string name, bool safe) =>
        Assert.Equal(safe, PictureFiles.IsSafeName(name));

    /// <summary>
    /// The exception thrown by the native side must not leave SavePicture. The local file is
    /// missing as well, because writing starts only when the permission answers.
    /// </summary>
    [Fact]
    public void A_failed_permission_call_is_only_logged()
    {
        using var s = new Saving();
        var bridge = s.Host.Engine.GetModule<NativeBridge>()!;
        bridge.Side = new RecordingSide(bridge.Side!) { FailActivity = true };

        s.Save(Picture(4, 4, Color.Red));

        Assert.Contains("Error Contacting Android save image!", s.Host.Log.Lines);
        Assert.False(File.Exists(s.LocalFile()));
        Assert.False(s.MessageShown);
    }

    [Fact]
    public void Loading_gives_the_saved_picture_or_an_empty_texture_of_the_asked_size()
    {
        using var s = new Saving();
        var missing = s.Manager.LoadTextureFromFile("Quellino", "Nothing", 12, 7);
        Assert.Equal((12, 7), (missing.Width, missing.Height));
        Assert.All(missing.Pixels, p => Assert.Equal(default, p));

        var picture = Picture(6, 4, Color.Red);
        // Green at the last pixel and blue at the first mark opposite corners, so the loads below
        // are also checked for orientation.
        picture.SetPixel(5, 3, Color.Green);
        picture.Apply();
        s.Save(picture, "Keep", "Cup");
        Assert.Equal(picture.GetPixels32(), s.Manager.LoadTextureFromFile("Keep", "Cup", 6, 4).GetPixels32());

        var same = new Texture(6, 4);
        s.Manager.LoadTextureFromFile("Keep", "Cup", same);
        Assert.Equal(picture.GetPixels32(), same.GetPixels32());

        // A texture of another size keeps it and the picture is stretched: at twice 6 x 4, pixel
        // (11, 7) comes from (5, 3), which is green, and (6, 2) from (3, 1), which is red.
        var larger = new Texture(12, 8);
        s.Manager.LoadTextureFromFile("Keep", "Cup", larger);
        Assert.Equal(Color.Green.ToColor32(), larger.GetPixel32(11, 7));
        Assert.Equal(Color.Red.ToColor32(), larger.GetPixel32(6, 2));

        // With no file to read, this overload leaves the given texture as it was.
        var untouched = new Texture(3, 3);
        s.Manager.LoadTextureFromFile("Keep", "Nothing", untouched);
        Assert.All(untouched.Pixels, p => Assert.Equal(default, p));
    }

    /// <summary>Passes calls on to the desktop side, noting the activity's; can make the activity fail.</summary>
    sealed class RecordingSide(INativeSide inner) : INativeSide
    {
        readonly List<(string method, object?[] args)> _held = new();

        public List<string> ActivityCalls { get; } = new();
        public bool FailActivity { get; init; }

        /// <summary>Keeps the activity's calls (a permission the user has not answered yet) until released.</summary>
        public bool HoldActivity { get; init; }

        public void CallActivity(string method, object?[] args)
        {
            // Noted before the call can fail or be held, so the list tells what was asked for, not
            // what got through. Failing goes before holding if both are set.
            ActivityCalls.Add(method);
            if (FailActivity) throw new NativeCallException($"the activity has no method {method}");
            if (HoldActivity) _held.Add((method, args));
            else inner.CallActivity(method, args);
        }

        public void ReleaseHeld()
        {
            // Goes straight to the inner side in the order of asking; through CallActivity the
            // calls would be held again. Clearing afterwards keeps a second release from repeating
            // them.
            foreach (var (method, args) in _held) inner.CallActivity(method, args);
            _held.Clear();
        }

        /// <summary>
        /// Static calls are neither noted, held nor failed, so the gallery work behaves as on the
        /// plain desktop side.
        /// </summary>
        public INativeObject? CallStatic(string className, string method, object?[] args) => inner.CallStatic(className, method, args);
    }
}
