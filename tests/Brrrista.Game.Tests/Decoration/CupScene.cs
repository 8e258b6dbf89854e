using System.Numerics;
using Brrrista.Game.Scenes.Decoration;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Rendering;

namespace Brrrista.Game.Tests.Decoration;

/// <summary>The cup decoration reached from the home screen, and the taps and drags a child makes in it.</summary>
internal sealed class CupScene : IDisposable
{
    public const string Cup = "Canvas/Content/Cup";
    public const string Holder = Cup + "/CupMask2/StickersHolderMask/StickersHolder";
    public const string Tool = "Canvas/DecorationTransform";
    public const string Handle = Tool + "/Box/ButtonScale";
    public const string PopUps = "Canvas/PopUps/";
    public const string PaintPanel = PopUps + "PopUpFingerPainting/AnimationHolder/Body/";

    CupScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public CupDecorationScene Scene => Host.Object("Main Camera").GetComponent<CupDecorationScene>()!;
    public DecorationTransform Transform => Host.Object(Tool).GetComponent<DecorationTransform>()!;
    public CanvasGroup ToolGroup => Host.Object(Tool).GetComponent<CanvasGroup>()!;
    public IReadOnlyList<SceneObject> Stickers => Host.Object(Holder).Children;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => Host.Window.Height / 1400f;

    public static CupScene Open(string? dataDir = null)
    {
        var host = GameHost.StartAtHome(dataDir);
        host.Tap("Canvas/Content/ButtonPlay");
        GameHost.WaitForScene(host, SceneNames.CupDecoration, 200);
        host.Until(() => BlockClicks.Instance is { IsBlocking: false } && EscapeButtonManager.EscapeButonFunctionStack.Count == 1, 300, "the cup scene's start");
        return new CupScene(host);
    }

    static readonly string[] OwnPopUps = ["PopUpPatterns", "PopUpStickers", "PopUpFingerPainting"];

    /// <summary>Waits until no pop-up of the scene shows, as a child waits for one to go before tapping behind it.</summary>
    public void WaitForPopUpsToGo() =>
        Host.Until(() => OwnPopUps.All(p => !Host.Object(PopUps + p).ActiveSelf), 120, "the pop-ups to close");

    public void OpenPopUp(string button, string popUp)
    {
        WaitForPopUpsToGo();
        Host.Tap("Canvas/Content/" + button);
        Host.WaitForPopUp(PopUps + popUp);
        Host.Seconds(0.5f); // the card has popped in
    }

    public void ChoosePattern(int number)
    {
        OpenPopUp("ButtonPatterns", "PopUpPatterns");
        Host.Tap(PopUps + "PopUpPatterns/AnimationHolder/Body/ContentHolder/Button" + (number + 1));
        Host.Seconds(0.6f);
    }

    public SceneObject PlaceSticker(int number)
    {
        OpenPopUp("ButtonStickers", "PopUpStickers");
        Host.Tap(PopUps + "PopUpStickers/AnimationHolder/Body/ContentHolder/Button" + (number + 1));
        Host.Seconds(0.6f); // the pop-in and the tool's fade
        return Stickers[^1];
    }

    public void OpenPainting() => OpenPopUp("ButtonPaint", "PopUpFingerPainting");

    /// <summary>Taps accept or close of the painting pop-up and waits until it has gone.</summary>
    public void EndPainting(string button)
    {
        Host.Tap(PaintPanel + button);
        WaitForPopUpsToGo();
    }

    /// <summary>A drag of the finger along window pixels; it rests at the end until what it pulls has caught up.</summary>
    public void DragAlong(params Vector2[] points)
    {
        Host.Press(points[0]);
        for (var i = 1; i < points.Length; i++)
            for (var s = 1; s <= 8; s++) Host.MoveTo(Vector2.Lerp(points[i - 1], points[i], s / 8f));
        Host.Frames(40);
        Host.Release();
    }

    /// <summary>Window pixel at canvas units from the cup's centre.</summary>
    public Vector2 OnCup(float x, float y) => Host.ScreenPointOf(Cup) + new Vector2(x, -y) * Scale;

    /// <summary>The capture copy's counterpart of a layer of the visible cup.</summary>
    public T CopyOf<T>(string path) where T : Component => Scene.cupCopy!.TwinOf(Host.Object(path).GetComponent<T>()!)!;

    public Vector2 ScreenOf(SceneObject o) => Host.ScreenPointOfWorld(HeadlessHost.WorldCenterOf(o));

    public void Dispose() => Host.Dispose();
}
