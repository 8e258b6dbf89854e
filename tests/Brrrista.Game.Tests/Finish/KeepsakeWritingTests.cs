using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Game.Tests.Shell;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Native;
using Brrrista.Platform.Ui;
using static Brrrista.Game.Tests.Finish.DrinkScene;

namespace Brrrista.Game.Tests.Finish;

/// <summary>The kept drink's picture is written by a worker while the scene plays on; the answer comes when it is on disk.</summary>
public sealed class KeepsakeWritingTests
{
    const string Name = "drink-2027-01-02-11-30-05";
    const string Yes = Question + "/AnimationHolder/Body/ButtonYes";
    static readonly DateTime Moment = new(2027, 1, 2, 11, 30, 5);

    /// <summary>A disk that holds every picture's write until it is let go; the frames run on meanwhile.</summary>
    sealed class SlowDisk : IDisposable
    {
        readonly ManualResetEventSlim _gate = new();
        readonly HeadlessHost _host;

        public SlowDisk(HeadlessHost host)
        {
            _host = host;
            host.FramesWaitForWork = false;
            Writes = host.Engine.GetModule<PictureWrites>()!;
            Writes.BeforeEachWrite = _ => _gate.Wait(TimeSpan.FromMinutes(1));
        }

        public PictureWrites Writes { get; }

        /// <summary>The held write goes on; from now on the frames wait for the disk again.</summary>
        public void Let()
        {
            _gate.Set();
            _host.FramesWaitForWork = true;
        }

        public void Dispose()
        {
            _gate.Set();
            SpinWait.SpinUntil(() => !Writes.IsWriting, TimeSpan.FromMinutes(1)); // before its folder goes
        }
    }

    static string[] Kept(string folder) =>
        Directory.Exists(Path.Combine(folder, KeptDrinks.FolderName))
            ? [.. Directory.GetFiles(Path.Combine(folder, KeptDrinks.FolderName)).Select(Path.GetFileName).Order()!]
            : [];

    static string[] Errors(HeadlessHost host) =>
        [.. host.Log.Lines.Where(l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal))];

    static void Leave(DrinkScene d, string way)
    {
        switch (way)
        {
            case "home":
                d.Host.Tap(Yes);
                break;
            case "next":
                d.Host.Tap(No);
                d.WaitUntilClosed(Question);
                d.DrinkItAll();
                d.WaitForPopUp(Reply);
                d.Host.Tap(Next);
                break;
        }
        GameHost.WaitForScene(d.Host, SceneNames.Home, 600);
        d.Host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 300, "the home screen's start");
    }

    [Theory]
    [InlineData("stay")] // the way home is asked for and declined; the camera is tapped again mid-save
    [InlineData("behind")] // the picture is written while the way home is asked for; declined
    [InlineData("home")] // the way home is asked for and taken
    [InlineData("next")] // declined, the drink finished and Next pressed
    public void A_picture_still_being_written_is_kept_whole_once_whatever_the_child_does_meanwhile_and_the_album_shows_it(string way)
    {
        using var album = new AlbumFixture();
        var d = Open(dataDir: album.DataDir);
        album.Adopt(d.Host);
        d.Host.Device.NowOverride = () => Moment;
        using var disk = new SlowDisk(d.Host);

        d.Host.Tap(Camera);
        d.Host.Seconds(Keepsake.AnswerTimeout + 1); // longer than the permission may take: a write is no failure
        Assert.Empty(Kept(d.Host.Folders.DataFolder));
        Assert.False(d.Shows(Dialog));
        d.Host.Back(); // the back key reaches the way home even now
        d.WaitForPopUp(Question);

        if (way is "stay" or "behind")
        {
            if (way == "behind")
            {
                disk.Let(); // the answer comes while the question is open: the dialog waits its turn
                d.Host.Seconds(1f);
                Assert.False(d.Shows(Dialog));
                Assert.True(d.Shows(Question));
            }
            d.Host.Tap(No);
            d.WaitUntilClosed(Question);
            if (way == "stay")
            {
                d.Host.Tap(Camera); // the screen is open again, the first picture still on its way
                d.Host.Seconds(0.5f);
                disk.Let();
            }
            d.WaitForPopUp(Dialog);
            var picture = Texture.FromPng(File.ReadAllBytes(Path.Combine(d.Host.Folders.DataFolder, KeptDrinks.FolderName, Name + ".png")));
            Assert.Equal(picture.GetPixels32(), d.DialogPicture.Texture!.GetPixels32());
            Assert.True(d.Host.Object(Dialog + "/AnimationHolder/Body/ContentHolder/SavedBadge").GetComponent<Image>()!.Enabled);
            d.Host.Tap(DialogOk);
            d.WaitUntilClosed(Dialog);
            Leave(d, "next");
            album.Open();
        }
        else
        {
            Leave(d, way);
            d.Host.Tap("Canvas/Content/ButtonAlbum"); // the album opens before the picture is on disk
            d.Host.WaitForPopUp(AlbumFixture.PopUp);
            d.Host.Seconds(0.5f);
            disk.Let();
        }

        album.WaitForPictures();
        Assert.Equal([Name], album.InView().Select(s => s.Drink!.Name));
        Assert.Equal([Name + ".png"], Kept(d.Host.Folders.DataFolder));
        Assert.Equal([Name + ".png"], Kept(d.Host.Folders.GalleryFolder));
        var kept = Texture.FromPng(File.ReadAllBytes(Path.Combine(d.Host.Folders.DataFolder, KeptDrinks.FolderName, Name + ".png")));
        Assert.Equal((d.Host.Window.Width, d.Host.Window.Height), (kept.Width, kept.Height));
        Assert.Empty(Errors(d.Host));
        Assert.DoesNotContain(d.Host.Log.Lines, l => l.StartsWith("Warning: Keepsake", StringComparison.Ordinal));
    }

    [Fact]
    public void The_next_drinks_camera_waits_for_a_picture_of_the_last_drink_still_being_written()
    {
        using var d = Open();
        d.Host.Device.NowOverride = () => Moment;
        using var disk = new SlowDisk(d.Host);
        d.Host.Tap(Camera);
        d.Host.Seconds(0.5f);
        d.Host.Back();
        d.WaitForPopUp(Question);
        Leave(d, "home");

        var next = Enter(d.Host);
        d.Host.Audio.ClearEvents();
        next.Host.Tap(Camera); // the kept picture's pixels are still being read for the last drink
        next.Host.Seconds(0.5f);
        Assert.DoesNotContain("sounds/CameraSound", next.Host.Played);
        disk.Let();
        next.Host.Frames(2);
        Assert.Equal([Name + ".png"], Kept(d.Host.Folders.DataFolder));

        d.Host.Device.NowOverride = () => Moment.AddMinutes(1);
        next.Host.Tap(Camera);
        next.WaitForPopUp(Dialog);
        Assert.Contains("sounds/CameraSound", next.Host.Played);
        Assert.Equal([Name + ".png", "drink-2027-01-02-11-31-05.png"], Kept(d.Host.Folders.DataFolder));
    }

    /// <summary>A native side whose permission step answers only when the test lets it.</summary>
    sealed class LatePermission(INativeSide inner) : INativeSide
    {
        bool _asked;

        public void CallActivity(string method, object?[] args)
        {
            if (method == "checkPermissionAndRun") _asked = true;
            else inner.CallActivity(method, args);
        }

        public void Answer()
        {
            Assert.True(_asked, "the permission was asked for");
            inner.CallActivity("checkPermissionAndRun", []);
        }

        public INativeObject? CallStatic(string className, string method, object?[] args) => inner.CallStatic(className, method, args);
    }

    [Fact]
    public void A_permission_that_comes_after_the_wait_ran_out_is_told_too_once_the_failure_dialog_is_closed()
    {
        using var d = Open();
        d.Host.Device.NowOverride = () => Moment;
        var bridge = d.Host.Engine.GetModule<NativeBridge>()!;
        var permission = new LatePermission(bridge.Side!);
        bridge.Side = permission;
        var keepsake = d.Host.Object("Main Camera").GetComponent<Keepsake>()!;
        var badge = d.Host.Object(Dialog + "/AnimationHolder/Body/ContentHolder/SavedBadge").GetComponent<Image>()!;

        d.Host.Tap(Camera);
        d.Host.Seconds(Keepsake.AnswerTimeout);
        d.WaitForPopUp(Dialog);
        Assert.Same(keepsake.failedPicture!.Texture, d.DialogPicture.Texture);

        permission.Answer();
        d.Host.Seconds(1f);
        Assert.Same(keepsake.failedPicture.Texture, d.DialogPicture.Texture); // the open dialog is not changed under the child
        Assert.False(badge.Enabled);
        Assert.True(File.Exists(Path.Combine(d.Host.Folders.DataFolder, KeptDrinks.FolderName, Name + ".png")));

        d.Host.Tap(DialogOk);
        d.Host.Until(() => badge.Enabled, 120, "the dialog of the kept picture");
        d.WaitForPopUp(Dialog);
        Assert.NotSame(keepsake.failedPicture.Texture, d.DialogPicture.Texture);
        Assert.True(badge.Enabled);
    }

    [Theory]
    [InlineData(true)] // the disk is slow, but done within the wait
    [InlineData(false)] // the disk hangs past it
    public void Quitting_while_a_picture_is_written_waits_for_it_a_bounded_time(bool doneInTime)
    {
        using var runs = new GameRuns();
        var d = Open(dataDir: runs.DataDir);
        d.Host.Device.NowOverride = () => Moment;
        using var disk = new SlowDisk(d.Host);
        disk.Writes.WaitAtTheEnd = TimeSpan.FromSeconds(doneInTime ? 60 : 0.3);

        d.Host.Tap(Camera);
        d.Host.Frames(3); // the permission came back and the write started
        Assert.True(disk.Writes.IsWriting);
        using var later = doneInTime ? new Timer(_ => disk.Let(), null, 300, Timeout.Infinite) : null;
        d.Dispose(); // the window is closed

        var file = Path.Combine(runs.DataDir, KeptDrinks.FolderName, Name + ".png");
        if (doneInTime)
        {
            Assert.Equal(d.Host.Window.Width, Texture.FromPng(File.ReadAllBytes(file)).Width);
            Assert.Contains(d.Host.Log.Lines, l => l.StartsWith("The game waited ", StringComparison.Ordinal));
        }
        else
        {
            Assert.False(File.Exists(file));
            Assert.Contains(d.Host.Log.Lines, l => l.StartsWith("Warning: A kept picture was still being written when the game ended, 0.3 s", StringComparison.Ordinal));
        }
        Assert.Empty(Errors(d.Host));
    }

    [Theory]
    [InlineData(true, "Warning: Picture could not be written: ")]
    [InlineData(false, "NAIL PATH 2 ")]
    public void A_folder_nobody_may_write_in_answers_not_saved_with_one_line_and_the_drink_goes_on(bool dataFolder, string line)
    {
        using var d = Open(beforeLoad: host =>
        {
            // A read-only folder for root too: the kept drinks' folder leads into /proc.
            var parent = dataFolder ? host.Folders.DataFolder : host.Folders.GalleryFolder;
            Directory.CreateDirectory(parent);
            Directory.CreateSymbolicLink(Path.Combine(parent, KeptDrinks.FolderName), "/proc");
        });
        d.Hold(0.5f);
        var level = d.Level;
        var before = d.Host.Log.Lines.Count;

        d.Host.Tap(Camera);
        d.WaitForPopUp(Dialog);

        var keepsake = d.Host.Object("Main Camera").GetComponent<Keepsake>()!;
        Assert.Same(keepsake.failedPicture!.Texture, d.DialogPicture.Texture);
        Assert.False(d.Host.Object(Dialog + "/AnimationHolder/Body/ContentHolder/SavedBadge").GetComponent<Image>()!.Enabled);
        var said = d.Host.Log.Lines.Skip(before).Where(l => l.StartsWith("Warning", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("NAIL", StringComparison.Ordinal)).ToList();
        Assert.Single(said);
        Assert.StartsWith(line, said[0]);
        d.Host.Tap(DialogOk);
        d.WaitUntilClosed(Dialog);
        Assert.Equal(level, d.Level);
        d.DrinkItAll();
        d.WaitForPopUp(Reply);
    }
}
