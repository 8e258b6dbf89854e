using System.Numerics;
using Brrrista.Game.Scenes.Preparation;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Preparation;

/// <summary>Steps of the cutting scene as a child does them: a press on the knife, a pull down, a lift.</summary>
internal static class CuttingSteps
{
    public const string HomeButton = "Canvas/Content/ButtonHome";
    public const string PopUp = "Canvas/PopUps/PopUpAreYouSure";
    public const string Yes = PopUp + "/AnimationHolder/Body/ButtonYes";
    public const string No = PopUp + "/AnimationHolder/Body/ButtonNo";

    /// <summary>Starts a run with a flavour chosen and opens the cutting scene; returns once the knife can be dragged.</summary>
    public static HeadlessHost AtCutFruit(int flavor)
    {
        var host = GameHost.StartAtHome();
        EnterCutFruit(host, flavor);
        return host;
    }

    /// <summary>The flavour scene's choice, as it leads here: the flavour is set and the cutting scene loads.</summary>
    public static void EnterCutFruit(HeadlessHost host, int flavor)
    {
        GameData.selectedFlavor = flavor;
        LevelTransition.Instance!.HideSceneAndLoadNext(SceneNames.CutFruit);
        GameHost.WaitForScene(host, SceneNames.CutFruit, 300);
        WaitForKnife(host);
    }

    /// <summary>Taps "yes" on the open home pop-up and, at home, closes the ad that may come with it.</summary>
    public static void ConfirmHomeAndCloseTheAd(HeadlessHost host)
    {
        host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 120, "the pop-up to open");
        host.Tap(Yes);
        GameHost.WaitForScene(host, SceneNames.Home, 400);
        const string close = "TestInterstitial/Frame/Face/ButtonClose";
        bool AdShown()
        {
            host.Engine.MakeCurrent();
            return SceneObject.Find(close) is not null;
        }
        for (var i = 0; i < 240 && !AdShown(); i++) host.Frame();
        if (AdShown()) host.Tap(close);
        host.Until(() => !AdShown() && BlockClicks.Instance is { IsBlocking: false }, 120, "the home screen, free to touch");
    }

    public static CutFruitScene Scene(HeadlessHost host) => host.Object("Main Camera").GetComponent<CutFruitScene>()!;

    public static SceneObject KnifeObject(HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        return SceneObject.FindFirst<Knife>() is { } k ? k.SceneObject : throw new InvalidOperationException("no knife");
    }

    public static void WaitForKnife(HeadlessHost host) =>
        host.Until(() => Knife.bEnableDrag && BlockClicks.Instance is { IsBlocking: false }, 600, "the knife to be ready");

    /// <summary>Window pixel on the knife's blade, a little above its tip.</summary>
    public static Vector2 OnKnife(HeadlessHost host)
    {
        var t = KnifeObject(host).Transform;
        return host.ScreenPointOfWorld(t.TransformPoint(new Vector2(0, 160)));
    }

    /// <summary>
    /// Moves the finger that is down by a distance in world units (down is positive) in ten steps, then keeps
    /// wiggling it a pixel a frame (drag events come only while the finger moves); returns where it ended.
    /// </summary>
    public static Vector2 Pull(HeadlessHost host, Vector2 from, float down, int holdFrames = 40, float sideways = 0f)
    {
        var ppu = host.Window.Height / 10f;
        var to = from + new Vector2(sideways, down) * ppu;
        for (var i = 1; i <= 10; i++) host.MoveTo(Vector2.Lerp(from, to, i / 10f));
        for (var i = 0; i < holdFrames; i++) host.MoveTo(to + new Vector2(i % 2, 0));
        return to;
    }

    /// <summary>Presses on the knife and pulls; the finger stays down.</summary>
    public static Vector2 PressAndPull(HeadlessHost host, float down, int holdFrames = 40)
    {
        var from = OnKnife(host);
        host.Press(from);
        return Pull(host, from, down, holdFrames);
    }

    /// <summary>One whole cut: press, pull well below the board, lift.</summary>
    public static void CutOnce(HeadlessHost host)
    {
        var before = Scene(host).cutNo + 100 * Scene(host).fruitNo;
        PressAndPull(host, 4f);
        host.Release();
        Assert.NotEqual(before, Scene(host).cutNo + 100 * Scene(host).fruitNo);
    }
}
