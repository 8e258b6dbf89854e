using Brrrista.Game.Scenes.Finish;
using Brrrista.Platform.Storage;
using Brrrista.StoringChild;

// Stores what the game stores, as fast as it can, until it is killed: a kill test starts it again and
// again and checks after each kill that every file reads back whole.
//
//   Brrrista.StoringChild DATA_FOLDER GALLERY_FOLDER
//
// Each round stores the settings (a round number in three keys and the container levels, so a mix of two
// rounds shows), then every third round keeps a picture and copies it into the gallery. It tells each
// finished step on its own line: "settings N", "picture N", "gallery N".
if (args is not [var data, var gallery])
{
    Console.Error.WriteLine("usage: Brrrista.StoringChild DATA_FOLDER GALLERY_FOLDER");
    return 2;
}

var store = new SettingsStore(Path.Combine(data, StoredRound.SettingsFileName), new ConsoleSink());
var round = store.GetInt(StoredRound.RoundKey, 0) + 1;
var png = StoredRound.Picture().EncodeToPng();
var local = Path.Combine(data, KeptDrinks.FolderName);
var copies = Path.Combine(gallery, KeptDrinks.FolderName);
Directory.CreateDirectory(local);
Directory.CreateDirectory(copies);
Console.WriteLine($"ready {round}");

for (; ; round++)
{
    StoredRound.Store(store, round);
    store.Save();
    Console.WriteLine($"settings {round}");
    if (round % 3 != 0) continue;
    var name = StoredRound.PictureName(round) + ".png";
    PictureFiles.WriteWhole(Path.Combine(local, name), png);
    Console.WriteLine($"picture {round}");
    PictureFiles.CopyWhole(Path.Combine(local, name), Path.Combine(copies, name));
    Console.WriteLine($"gallery {round}");
}

sealed class ConsoleSink : ILogSink
{
    public void Write(string line) => Console.WriteLine("log " + line);
}
