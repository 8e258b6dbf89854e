/*
 * Keeps two pictures of one drink through the camera, compares the local and gallery folders by
 * file name, then finishes the drink and opens the album from the home screen to count its filled
 * frames.
 */
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Game.Shell.Album;

namespace Brrrista.Game.Tests.Finish;

public sealed class KeptDrinksInTheAlbumTests
{
    [Fact]
    public void Two_drinks_kept_by_the_camera_are_two_pictures_in_both_folders_and_two_frames_in_the_album()
    {
        using var d = DrinkScene.Open();
        var host = d.Host;
        var moment = new DateTime(2027, 1, 2, 11, 30, 5);
        foreach (var later in new[] { 0, 7 })
        {
            // A kept drink's file is named after this clock down to the second, so 11:30:05 and
            // 11:30:12 give two names; with one moment for both, the names would collide.
            host.Device.NowOverride = () => moment.AddSeconds(later);
            host.Tap(DrinkScene.Camera);
            d.WaitForPopUp(DrinkScene.Dialog);
            host.Tap(DrinkScene.DialogOk);
            d.WaitUntilClosed(DrinkScene.Dialog);
        }
        string[] Kept(string folder) => Directory.GetFiles(Path.Combine(folder, KeptDrinks.FolderName), "*.png").Select(Path.GetFileName).Order().ToArray()!;
        var local = Kept(host.Folders.DataFolder);
        Assert.Equal(2, local.Length);
        Assert.Equal(local, Kept(host.Folders.GalleryFolder));

        d.DrinkItAll();
        d.WaitForPopUp(DrinkScene.Reply);
        host.Tap(DrinkScene.Next);
        GameHost.WaitForScene(host, SceneNames.Home, 600);
        host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 300, "the home screen's start");

        host.Tap("Canvas/Content/ButtonAlbum");
        host.WaitForPopUp("Canvas/PopUps/PopUpAlbum");
        var album = host.Object("Canvas/PopUps/PopUpAlbum").GetComponent<KeptDrinksAlbum>()!;
        var row = album.row!;
        host.Until(() =>
        {
            // The pictures are loaded outside the frames, so each check first lets that work end;
            // otherwise the limit of 300 could run out on a slow disk.
            if (album.Pictures is { } pictures) SpinWait.SpinUntil(() => !pictures.IsWorking, TimeSpan.FromMinutes(1));
            return album.IsListed && row.Slots.Count(s => s.Picture is not null) == 2;
        }, 300, "two frames with their pictures");
        Assert.Equal(2, row.Slots.Count(s => s.Drink is not null));
    }
}
