/*
 * Follows a picture of the drink from the camera button to its two PNG files and the dialog that
 * shows it. TakePicture and CloseDialog wrap the taps and waits, while Local and Gallery name the
 * files expected in the data and gallery folders. One test takes two pictures under a frozen
 * clock; the other breaks one link of the saving chain at a time and expects the failure picture,
 * a log line and a scene that still plays on.
 */
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Native;
using Brrrista.Platform.Ui;
using static Brrrista.Game.Tests.Finish.DrinkScene;

namespace Brrrista.Game.Tests.Finish;

public class KeepsakeTests
{
    /// <summary>
    /// A frozen clock makes the file names predictable and puts both pictures in the same second.
    /// </summary>
    static readonly DateTime Moment = new(2027, 1, 2, 11, 30, 5);

    static string Local(DrinkScene d, string name) => Path.Combine(d.Host.Folders.DataFolder, KeptDrinks.FolderName, name + ".png");

    static string Gallery(DrinkScene d, string name) => Path.Combine(d.Host.Folders.GalleryFolder, KeptDrinks.FolderName, name + ".png");

    /// <summary>
    /// In expressions within this class the bare name means this method, which is why AnswerTimeout
    /// below is reached through the type's full name.
    /// </summary>
    static Keepsake Keepsake(DrinkScene d) => d.Host.Object("Main Camera").GetComponent<Keepsake>()!;

    static void TakePicture(DrinkScene d)
    {
        d.Host.Tap(Camera);
        d.WaitForPopUp(Dialog);
    }

    static void CloseDialog(DrinkScene d)
    {
        d.Host.Tap(DialogOk);
        d.WaitUntilClosed(Dialog);
    }

    [Fact]
    public void Two_pictures_in_one_second_are_two_drinks_kept_in_both_folders_each_shown_in_the_dialog()
    {
        using var d = Open();
        d.Host.Device.NowOverride = () => Moment;
        // Drinks a little first, so the level compared later is neither full nor empty.
        d.Hold(1f);
        var level = d.Level;

        TakePicture(d);
        Assert.Contains("sounds/CameraSound", d.Host.Played);
        var first = Texture.FromPng(File.ReadAllBytes(Local(d, "drink-2027-01-02-11-30-05")));
        // The gallery file must be the same bytes as the local one, not a second encoding or a
        // later view.
        Assert.Equal(File.ReadAllBytes(Local(d, "drink-2027-01-02-11-30-05")), File.ReadAllBytes(Gallery(d, "drink-2027-01-02-11-30-05")));
        Assert.Equal((d.Host.Window.Width, d.Host.Window.Height), (first.Width, first.Height));
        Assert.All(first.GetPixels32(), p => Assert.Equal(255, p.A)); // on its card, not on a see-through void
        var slush = d.Host.ScreenPointOf(Cup + "/SlushMask");
        // Screen y and picture rows run in opposite directions, hence the flip: in a picture 720
        // high, y 0 reads row 719.
        var inCup = first.GetPixel((int)slush.X, first.Height - 1 - (int)slush.Y);
        // The slush was made with red 0.85 and green 0.2, so these limits leave room for shading
        // and still demand a clearly red pixel.
        Assert.True(inCup.R > 0.6f && inCup.G < 0.45f, $"the picture shows the slush in the cup, not {inCup}");
        Assert.Equal(first.GetPixels32(), d.DialogPicture.Texture!.GetPixels32());
        Assert.True(d.Host.Object(Dialog + "/AnimationHolder/Body/ContentHolder/SavedBadge").GetComponent<Image>()!.Enabled);

        d.Host.Press(d.OnCup); // the dialog is open: the cup is not drunk
        d.Host.Seconds(1f);
        d.Host.Release();
        Assert.Equal(level, d.Level);

        CloseDialog(d);
        // The clock has not moved, so the name is taken and the second file must get "-2" instead
        // of replacing the first.
        TakePicture(d);
        foreach (var name in new[] { "drink-2027-01-02-11-30-05", "drink-2027-01-02-11-30-05-2" })
        {
            Assert.True(File.Exists(Local(d, name)), name);
            Assert.True(File.Exists(Gallery(d, name)), name);
        }
        Assert.Equal(2, Directory.GetFiles(Path.Combine(d.Host.Folders.GalleryFolder, KeptDrinks.FolderName)).Length);
        Assert.DoesNotContain(d.Host.Log.Lines, l => l.StartsWith("NAIL PATH 2", StringComparison.Ordinal));
        Assert.False(d.Shows("Canvas/PopUps/PopUpMessage"), "no words to read");
        CloseDialog(d);
        d.Hold(0.5f);
        Assert.True(d.Level.visible < level.visible);
    }

    /// <summary>
    /// Where saving breaks: the local folder cannot be made, the bridge has no native side, or the
    /// permission step is never answered.
    /// </summary>
    public enum Fault { DataFolderTaken, NoNativeSide, NoAnswer }

    [Theory]
    [InlineData(Fault.DataFolderTaken, "Warning: Picture could not be written: ")]
    [InlineData(Fault.NoNativeSide, "Error Contacting Android save image!")]
    [InlineData(Fault.NoAnswer, "Warning: Keepsake: the picture service did not answer")]
    public void A_picture_that_cannot_be_kept_shows_the_failure_picture_logs_why_and_the_drink_goes_on(Fault fault, string logged)
    {
        using var d = Open(beforeLoad: host =>
        {
            // A file where the folder of kept drinks would go: the folder cannot be made.
            if (fault == Fault.DataFolderTaken) File.WriteAllText(Path.Combine(host.Folders.DataFolder, KeptDrinks.FolderName), "");
        });
        // The native faults are set once the scene is ready, while the blocked folder must be in
        // place before the scene loads.
        var bridge = d.Host.Engine.GetModule<NativeBridge>()!;
        if (fault == Fault.NoNativeSide) bridge.Side = null;
        if (fault == Fault.NoAnswer) bridge.Side = new PermissionNeverAnswers(bridge.Side!);
        d.Hold(0.5f);
        var level = d.Level;

        d.Host.Tap(Camera);
        // Nothing reports this fault, so the dialog comes only after the full timeout has passed.
        if (fault == Fault.NoAnswer) d.Host.Seconds(Brrrista.Game.Scenes.Finish.Keepsake.AnswerTimeout);
        d.WaitForPopUp(Dialog);

        Assert.Same(Keepsake(d).failedPicture!.Texture, d.DialogPicture.Texture);
        Assert.False(d.Host.Object(Dialog + "/AnimationHolder/Body/ContentHolder/SavedBadge").GetComponent<Image>()!.Enabled);
        // Compares just the beginning, as the rest of a line may vary, for example with a path.
        Assert.Contains(d.Host.Log.Lines, l => l.StartsWith(logged, StringComparison.Ordinal));
        // The gallery folder may be missing or empty, but under no fault may it hold a file.
        Assert.False(Directory.Exists(Path.Combine(d.Host.Folders.GalleryFolder, KeptDrinks.FolderName)) && Directory.GetFiles(Path.Combine(d.Host.Folders.GalleryFolder, KeptDrinks.FolderName)).Length > 0);
        CloseDialog(d);
        Assert.Equal(level, d.Level);
        Assert.NotNull(GameData.FinishedSlushSprite);
        d.DrinkItAll();
        d.WaitForPopUp(Reply);
    }

    /// <summary>A native side whose permission step never comes back with the save.</summary>
    sealed class PermissionNeverAnswers(INativeSide inner) : INativeSide
    {
        public void CallActivity(string method, object?[] args)
        {
            // Swallows this one call without a reply and passes the others on, so the save stays
            // waiting until its timeout.
            if (method != "checkPermissionAndRun") inner.CallActivity(method, args);
        }

        public INativeObject? CallStatic(string className, string method, object?[] args) => inner.CallStatic(className, method, args);
    }
}
