using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brrrista.Game;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Game.Shell.Album;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;

namespace Brrrista.Benchmarks;

/// <summary>
/// The home screen's album with 200 kept drinks (900 × 1100 PNGs, as a saved drink is): opening it until
/// every frame in view shows its picture, with the small pictures in their cache (warm) and without (cold,
/// each one made from its drink and cached); the one frame of the opening that lays out the row once the
/// drinks are found (the opening's heaviest frame on the main thread: the files are read on workers); and a
/// frame of the open album at rest and while a finger drags the row back and forth, handing frames on.
/// </summary>
[MemoryDiagnoser]
public class AlbumBenchmarks
{
    const int Drinks = 200;
    const string PopUp = "Canvas/PopUps/PopUpAlbum";

    HeadlessHost _host = null!;
    HomeScene _home = null!;
    MenuManager _menus = null!;
    SceneObject _album = null!;
    KeptDrinksAlbum _keptDrinks = null!;
    AlbumRow _row = null!;
    string _thumbnails = "";
    Vector2 _from, _to;
    int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchHost.InScene(SceneNames.Home);
        _host.Seconds(3f);
        var folder = Path.Combine(_host.Folders.DataFolder, KeptDrinks.FolderName);
        Directory.CreateDirectory(folder);
        var png = DrinkPicture(900, 1100).EncodeToPng();
        var kept = new DateTime(2027, 1, 2, 11, 0, 0, DateTimeKind.Utc);
        for (var n = 0; n < Drinks; n++)
        {
            var path = Path.Combine(folder, $"drink-{n:D3}.png");
            File.WriteAllBytes(path, png);
            File.SetLastWriteTimeUtc(path, kept.AddMinutes(n));
        }
        _home = SceneObject.Find("Main Camera")!.GetComponent<HomeScene>()!;
        _menus = SceneObject.Find("Canvas")!.GetComponent<MenuManager>()!;
        _album = _host.Object(PopUp);
        _keptDrinks = _album.GetComponent<KeptDrinksAlbum>()!;
        _row = _host.Object(PopUp + "/AnimationHolder/Row").GetComponent<AlbumRow>()!;
        _thumbnails = Path.Combine(_host.Folders.CacheFolder, KeptDrinksAlbum.ThumbnailFolder);
        OpenUntilShown();
        if (_row.Drinks.Count != Drinks) throw new InvalidOperationException($"the album shows {_row.Drinks.Count} drinks of {Drinks}");
        Close();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    // A drink-like picture: soft bands and a cup-shaped blob, so that it packs like a real one.
    static Texture DrinkPicture(int w, int h)
    {
        var t = new Texture(w, h);
        for (var y = 0; y < h; y++)
        {
            var row = t.WriteRow(y);
            for (var x = 0; x < w; x++)
            {
                var inCup = MathF.Abs(x - w / 2f) < w * (0.2f + 0.15f * y / h) && y < h * 0.8f;
                row[x] = inCup
                    ? new Color32((byte)(200 + x % 40), (byte)(60 + y % 90), (byte)(90 + (x ^ y) % 50), 255)
                    : new Color32((byte)(230 - y % 30), (byte)(240 - x % 20), 250, 255);
            }
        }
        t.Apply();
        return t;
    }

    void Settle()
    {
        if (_keptDrinks.Pictures is { } pictures) SpinWait.SpinUntil(() => !pictures.IsWorking);
    }

    void OpenUntilShown()
    {
        _home.ButtonAlbumClicked();
        while (!(_keptDrinks.IsListed && _row.Slots.Where(s => s.Drink is not null).All(s => s.Picture is not null)))
        {
            Settle();
            _host.Frame();
        }
    }

    void Close()
    {
        _menus.ClosePopUpMenu(_album);
        while (_album.ActiveSelf) _host.Frame();
        _host.Frames(2);
    }

    [IterationSetup(Targets = [nameof(OpenWarm)])]
    public void ReadyWarm() => _host.Engine.MakeCurrent();

    [IterationSetup(Targets = [nameof(OpenCold)])]
    public void ReadyCold()
    {
        _host.Engine.MakeCurrent();
        if (Directory.Exists(_thumbnails)) Directory.Delete(_thumbnails, recursive: true);
    }

    [IterationCleanup(Targets = [nameof(OpenWarm), nameof(OpenCold)])]
    public void CloseAgain() => Close();

    [Benchmark(Description = "album of 200 drinks opens until the frames in view show their pictures, cache warm")]
    [InvocationCount(1)]
    public void OpenWarm() => OpenUntilShown();

    [Benchmark(Description = "album of 200 drinks opens until the frames in view show their pictures, cache cold")]
    [InvocationCount(1)]
    public void OpenCold() => OpenUntilShown();

    [IterationSetup(Targets = [nameof(FrameLayingOutTheRow)])]
    public void OpenAndFindTheDrinks()
    {
        _host.Engine.MakeCurrent();
        _home.ButtonAlbumClicked();
        _host.Frame();
        Settle(); // the drinks are found; the next frame takes them
    }

    [IterationCleanup(Targets = [nameof(FrameLayingOutTheRow)])]
    public void LoadAndClose()
    {
        while (_row.Slots.Any(s => s.Drink is not null && s.Picture is null))
        {
            Settle();
            _host.Frame();
        }
        Close();
    }

    [Benchmark(Description = "album of 200 drinks: the frame that lays out the row once the drinks are found, game side")]
    [InvocationCount(1)]
    public void FrameLayingOutTheRow() => _host.Frame();

    [IterationSetup(Targets = [nameof(FrameAtRest), nameof(FrameDragging)])]
    public void OpenForFrames()
    {
        _host.Engine.MakeCurrent();
        if (_album.ActiveSelf) return;
        OpenUntilShown();
        _host.Seconds(1f);
        var view = _host.Object(PopUp + "/AnimationHolder/Row");
        var middle = _host.ScreenPointOf(view.Path);
        _from = middle + new Vector2(_host.Window.Width * 0.2f, 0);
        _to = middle - new Vector2(_host.Window.Width * 0.2f, 0);
    }

    [Benchmark(Description = "album of 200 drinks open at rest: one frame, game side")]
    public void FrameAtRest() => _host.Frame();

    [Benchmark(Description = "album of 200 drinks: one frame while a finger drags the row to and fro, game side")]
    public void FrameDragging()
    {
        var t = _step++ % 240;
        if (t == 0)
        {
            _host.Input.Press(_from);
            _host.Frame();
            return;
        }
        if (t == 239)
        {
            _host.Input.Release();
            _host.Frame();
            Settle();
            return;
        }
        _host.Input.MoveTo(Vector2.Lerp(_from, _to, (t < 120 ? t : 239 - t) / 120f));
        _host.Frame();
    }
}
