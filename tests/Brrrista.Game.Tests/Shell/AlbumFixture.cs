using System.Numerics;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell.Album;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Shell;

/// <summary>A data folder with kept drinks in it, and the steps of a child opening the album on the home screen.</summary>
internal sealed class AlbumFixture : IDisposable
{
    public const string PopUp = "Canvas/PopUps/PopUpAlbum";
    public const string Big = "Canvas/PopUps/PopUpAlbumPicture";
    public const string RowPath = PopUp + "/AnimationHolder/Row";

    static readonly DateTime FirstKept = new(2027, 1, 2, 11, 30, 0, DateTimeKind.Utc);

    readonly GameRuns _runs = new();
    HeadlessHost? _host;

    public string DataDir => _runs.DataDir;
    public string Folder => Path.Combine(DataDir, KeptDrinks.FolderName);
    public string ThumbnailFolder => Path.Combine(DataDir, "cache", KeptDrinksAlbum.ThumbnailFolder);
    public HeadlessHost Host => _host ?? throw new InvalidOperationException("the game has not started");

    /// <summary>The colour drink n is filled with, distinct for the first few hundred.</summary>
    public static Color32 ColourOf(int n) => new((byte)(40 + n * 37 % 200), (byte)(n * 91 % 256), (byte)(255 - n % 200), 255);

    /// <summary>Keeps drink n as the camera would, kept n minutes after the first: a higher n is newer.</summary>
    public string Keep(int n, int width = 40, int height = 48) => Write(NameOf(n), Png(n, width, height), n);

    /// <summary>A PNG of drink n's colour, as the game's encoder writes it.</summary>
    public static byte[] Png(int n, int width = 40, int height = 48)
    {
        var picture = new Texture(width, height);
        picture.FillRect(picture.Bounds, ColourOf(n).ToColor());
        return picture.EncodeToPng();
    }

    /// <summary>Writes any bytes as a kept drink's file, with the time of drink n.</summary>
    public string Write(string name, byte[] bytes, int n)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, bytes);
        File.SetLastWriteTimeUtc(path, FirstKept.AddMinutes(n));
        return path;
    }

    public static string NameOf(int n) => $"drink-{n:D3}.png";

    /// <summary>Starts the game (a later launch when it ran before) and waits on the home screen.</summary>
    public HeadlessHost Start(int width = 640, int height = 360)
    {
        _host?.Dispose();
        _host = GameHost.StartAtHome(DataDir, width: width, height: height);
        return _host;
    }

    /// <summary>Goes on with a run started elsewhere (a drink kept on the way home) on this data folder.</summary>
    public void Adopt(HeadlessHost host)
    {
        if (!ReferenceEquals(_host, host)) _host?.Dispose();
        _host = host;
    }

    public AlbumRow Row => Host.Object(RowPath).GetComponent<AlbumRow>()!;
    public AlbumPicture BigPicture => Host.Object(Big).GetComponent<AlbumPicture>()!;
    public KeptDrinksAlbum Album => Host.Object(PopUp).GetComponent<KeptDrinksAlbum>()!;

    /// <summary>Taps the album button and waits until the row's frames in view show their pictures.</summary>
    public void Open()
    {
        Host.Tap("Canvas/Content/ButtonAlbum");
        Host.WaitForPopUp(PopUp);
        WaitForPictures();
    }

    public void WaitForPictures() =>
        Until(() => Album.IsListed && InView().All(s => s.Picture is not null), 60, "the pictures of the frames in view");

    /// <summary>
    /// Runs frames until the condition holds, each after the album's workers have finished what they were
    /// given, so that no step depends on how fast this machine reads files.
    /// </summary>
    public void Until(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i <= maxFrames; i++)
        {
            Settle();
            if (condition()) return;
            Host.Frame();
        }
        throw new TimeoutException($"still waiting after {maxFrames} frames: {what}");
    }

    /// <summary>Waits for the album's workers (a safety net of a minute against a hang).</summary>
    public void Settle()
    {
        if (Album.Pictures is not { } pictures) return;
        if (!SpinWait.SpinUntil(() => !pictures.IsWorking, TimeSpan.FromMinutes(1)))
            throw new TimeoutException("the album's workers did not finish within a minute");
    }

    /// <summary>Runs frames for that long, the album's workers keeping up with them.</summary>
    public void Seconds(float seconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f); i++)
        {
            Settle();
            Host.Frame();
        }
    }

    /// <summary>The frames in use that can be seen, left to right.</summary>
    public List<AlbumSlot> InView()
    {
        var view = WorldRect(Host.Object(RowPath));
        return Row.Slots.Where(s => s.Drink is not null && s.SceneObject.ActiveSelf && WorldRect(s.SceneObject).Intersect(view).Width > 1e-3f)
            .OrderBy(s => WorldRect(s.SceneObject).X).ToList();
    }

    /// <summary>The frames that hold a picture.</summary>
    public List<AlbumSlot> WithPictures() => Row.Slots.Where(s => s.Picture is not null).ToList();

    /// <summary>The colour a frame's small picture shows in its middle.</summary>
    public static Color32 Shown(AlbumSlot slot) => slot.Picture!.GetPixel32(slot.Picture.Width / 2, slot.Picture.Height / 2);

    /// <summary>
    /// Pulls the row most of a view's width to the left with the finger (so later drinks come in), from
    /// the gap between the last two frames in view: the row moves wherever the finger lands on it.
    /// </summary>
    public void DragRowLeft()
    {
        var view = WorldRect(Host.Object(RowPath));
        var frames = InView();
        var y = view.Center.Y;
        var gap = frames.Count > 1 ? (WorldRect(frames[^2].SceneObject).XMax + WorldRect(frames[^1].SceneObject).X) / 2 : view.XMax - view.Width * 0.05f;
        var from = Host.ScreenPointOfWorld(new Vector2(gap, y));
        var to = Host.ScreenPointOfWorld(new Vector2(gap - view.Width * 0.85f, y));
        Host.Press(from);
        for (var i = 1; i <= 8; i++) Host.MoveTo(Vector2.Lerp(from, to, i / 8f));
        Host.Release();
    }

    public static RectF WorldRect(SceneObject o)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        o.Transform.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X);
            y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X);
            y1 = MathF.Max(y1, c.Y);
        }
        return RectF.MinMax(x0, y0, x1, y1);
    }

    public List<string> AlbumLines() => Host.Log.Lines.Where(l => l.Contains("Album:", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        _host?.Dispose();
        _runs.Dispose();
    }
}
