using System.Numerics;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Finish;

/// <summary>
/// The drinking scene entered as the slush decoration leaves the drink (the decorated slush's picture, a
/// straw in the cup, maybe a decorated cup), and the presses a child makes there.
/// </summary>
internal sealed class DrinkScene : IDisposable
{
    public const string Cup = "Canvas/Content/CupHolder/Cup";
    public const string Reply = "Canvas/PopUps/PopUpReply";
    public const string Replay = Reply + "/AnimationHolder/Body/ButtonReplay";
    public const string Next = Reply + "/AnimationHolder/Body/ButtonNext";
    public const string Question = "Canvas/PopUps/PopUpAreYouSure";
    public const string No = Question + "/AnimationHolder/Body/ButtonNo";
    public const string Dialog = DialogSavePictureManager.DialogPath;
    public const string DialogOk = Dialog + "/AnimationHolder/Body/ButtonOk";
    public const string Camera = "Canvas/Content/ButtonCamera";

    /// <summary>The slush's colour in the picture the slush decoration leaves.</summary>
    public static readonly Color SlushColor = new(0.85f, 0.2f, 0.35f, 1f);

    public static readonly Vector3 StrawPos = new(60, 150, 0);
    public static readonly Vector2 StrawSize = new(90, 760);
    public const int StrawIndex = 3;

    DrinkScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public DrinkSlushScene Scene => Host.Object("Main Camera").GetComponent<DrinkSlushScene>()!;

    /// <summary>The capture copy's twin of an object of the visible cup.</summary>
    public SceneObject Twin(string path) =>
        Host.Object("CanvasCapture/Card/SC_CupHolder").GetComponent<CaptureCopy>()!.TwinOf(Host.Object(path)) ?? throw new InvalidOperationException("no twin of " + path);

    /// <summary>Local y of the slush in the visible cup and in its copy.</summary>
    public (float visible, float copy) Level =>
        (Host.Object(Cup + "/SlushMask/SlushImage").Transform.LocalPosition.Y, Twin(Cup + "/SlushMask/SlushImage").Transform.LocalPosition.Y);

    public float Full => Scene.rtSlushPos.Y;
    public float SlushHeight => Scene.slushSizeY;

    /// <summary>
    /// Starts a run and, from the home screen, goes to the drinking scene with the drink set as the slush
    /// decoration leaves it; waits until the child may drink.
    /// </summary>
    public static DrinkScene Open(bool decoratedCup = true, string? dataDir = null, Action<HeadlessHost>? beforeLoad = null, bool testAds = false)
    {
        var host = GameHost.StartAtHome(dataDir, testAds: testAds);
        return Enter(host, decoratedCup, beforeLoad);
    }

    /// <summary>From the home screen of a run, goes to the drinking scene with a drink set as <see cref="Open"/> does.</summary>
    public static DrinkScene Enter(HeadlessHost host, bool decoratedCup = true, Action<HeadlessHost>? beforeLoad = null)
    {
        GameData.FinishedSlushSprite = Filled(119, 139, SlushColor, "decorated slush");
        GameData.FinishedCupSprite = decoratedCup ? Sprite.Create(DecoratedCupPicture()) : null;
        GameData.strawImgIndex = StrawIndex;
        GameData.strawImgPos = StrawPos;
        GameData.strawImgSize = StrawSize;
        GameData.selectedFlavor = 4;
        beforeLoad?.Invoke(host);
        LevelTransition.Instance!.HideSceneAndLoadNext(SceneNames.DrinkSlush);
        GameHost.WaitForScene(host, SceneNames.DrinkSlush, 300);
        var scene = new DrinkScene(host);
        scene.WaitForReady();
        return scene;
    }

    public void WaitForReady() =>
        Host.Until(() => Scene.bEnableDrink && BlockClicks.Instance is { IsBlocking: false } && MenuManager.activeMenu == "", 300, "the child may drink");

    // The cup's pale plastic with a blue band of ink near its rim.
    static Texture DecoratedCupPicture()
    {
        // As the cup decoration captures it: only the ink, clear wherever the plastic is.
        var t = Filled(140, 180, Color.Clear, "decorated cup");
        t.FillRect(new RectInt(0, 150, 140, 16), new Color(0.2f, 0.4f, 0.9f, 1f));
        t.Apply();
        return t;
    }

    static Texture Filled(int w, int h, Color c, string name)
    {
        var t = new Texture(w, h, name);
        t.FillRect(t.Bounds, c);
        t.Apply();
        return t;
    }

    public Vector2 OnCup => Host.ScreenPointOf(Cup);

    /// <summary>A spot on the backdrop, away from the cup and every button.</summary>
    public Vector2 Beside => new(Host.Window.Width * 0.2f, Host.Window.Height * 0.75f);

    /// <summary>Holds a finger on the cup for a while and lifts it.</summary>
    public void Hold(float seconds)
    {
        Host.Press(OnCup);
        Host.Seconds(seconds);
        Host.Release();
    }

    /// <summary>Holds the finger on the cup until the slush is gone and lifts it.</summary>
    public void DrinkItAll()
    {
        Host.Press(OnCup);
        Host.Until(() => Scene.IsEmpty, 60 * 10, "the cup to be empty");
        Host.Release();
    }

    public bool Shows(string path) => Host.Object(path).ActiveSelf;

    public void WaitForPopUp(string path) => Host.WaitForPopUp(path);

    public void WaitUntilClosed(string path) =>
        Host.Until(() => !Shows(path) && BlockClicks.Instance is { IsBlocking: false }, 180, path + " to close");

    public bool Slurping => Host.Object("SoundManager/DrinkSlush").GetComponent<Brrrista.Platform.Audio.AudioSource>()!.IsPlaying;

    public RawImage DialogPicture => Host.Object(DialogSavePictureManager.DialogContentPath).GetComponent<RawImage>()!;

    public void Dispose() => Host.Dispose();
}
