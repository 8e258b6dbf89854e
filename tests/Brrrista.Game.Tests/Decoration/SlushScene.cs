using System.Numerics;
using Brrrista.Game.Scenes.Decoration;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Decoration;

/// <summary>The slush decoration entered as the filled cup leaves it, and the taps and drags a child makes in it.</summary>
internal sealed class SlushScene : IDisposable
{
    public const string Name = SceneNames.SlushDecoration;
    public const string Cup = "Canvas/Content/CupHolder/Cup";
    public const string Holder = Cup + "/SlushMask/Decorations";
    public const string TapArea = Cup + "/CupCollider2D";
    public const string Menu = "Canvas/Content/BottomMenu";
    public const string Row = "Canvas/Content/StrawCupHolder/StrawCup/";
    public const string Next = "Canvas/Content/ButtonNext";

    SlushScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public SlushDecorationScene Scene => Host.Object("Main Camera").GetComponent<SlushDecorationScene>()!;
    public SelectDecorationMenu Menu_ => Host.Object(Menu + "/ItemsView").GetComponent<SelectDecorationMenu>()!;
    public Straw Straw => Host.Object("Canvas/Content/DragStraw").GetComponent<Straw>()!;
    public IReadOnlyList<SceneObject> Pieces => Host.Object(Holder).Children;

    /// <summary>The pieces in the capture copy.</summary>
    public IReadOnlyList<SceneObject> CopyPieces => Scene.decorationsHolderCapture!.SceneObject.Children;

    public static string Item(int number) => $"{Menu}/ItemsView/Content/Item{number:00}";

    /// <summary>
    /// Starts a run and goes from the home screen into the drink and on to the slush decoration as a full cup
    /// does, with a slush picture like the filling's; waits until the child may play, or only until the scene is
    /// there.
    /// </summary>
    public static SlushScene Open(int width = 640, int height = 360, bool untilPlayable = true, bool testAds = false)
    {
        var host = GameHost.StartAtHome(width: width, height: height, testAds: testAds);
        host.Tap("Canvas/Content/ButtonPlay");
        GameHost.WaitForScene(host, SceneNames.CupDecoration, 200);
        host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 300, "the cup decoration's start");
        var slush = new Texture(64, 64, "slush");
        slush.FillRect(slush.Bounds, new Color(0.9f, 0.3f, 0.4f, 1f));
        slush.Apply();
        GameData.SlushImage = slush;
        LevelTransition.Instance!.HideSceneAndLoadNext(Name);
        try
        {
            GameHost.WaitForScene(host, Name, 300);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException(e.Message + "\n" + string.Join("\n", host.Log.Lines.TakeLast(15)), e);
        }
        var scene = new SlushScene(host);
        if (!untilPlayable) return scene;
        host.Until(() => BlockClicks.Instance is { IsBlocking: false } && EscapeButtonManager.EscapeButonFunctionStack.Count > 0, 400, "the slush decoration's start");
        return scene;
    }

    /// <summary>A window pixel on the slush, from its middle by a share of its half sides.</summary>
    public Vector2 OnSlush(float x = 0, float y = 0)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Host.Object(TapArea).Transform.GetWorldCorners(c);
        var middle = (c[0] + c[2]) * 0.5f;
        var half = (c[2] - c[0]) * 0.5f;
        return Host.ScreenPointOfWorld(middle + new Vector2(half.X * x, half.Y * y));
    }

    public void TapAt(Vector2 pixel)
    {
        Host.Press(pixel);
        Host.Frame();
        Host.Release();
        Host.Frame();
    }

    /// <summary>Picks an item that the row shows now.</summary>
    public void PickItem(int number = 5)
    {
        Host.Tap(Item(number));
        Host.Frames(2);
    }

    /// <summary>The first Next: the slush's picture, the lid, and the straws come.</summary>
    public void GoToStraws()
    {
        Host.Tap(Next);
        Host.Until(() => Straw.bEnabled && BlockClicks.Instance is { IsBlocking: false }, 400, "the straw step");
    }

    /// <summary>Presses a straw of the row and moves the finger to a pixel in steps, holding it there for some frames.</summary>
    public void Carry(int straw, Vector2 to, int steps = 12, int hold = 40, bool release = true)
    {
        var from = Host.ScreenPointOf(Row + "Straw" + straw);
        Host.Press(from);
        Host.Frame();
        for (var i = 1; i <= steps; i++)
        {
            Host.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Host.Frame();
        }
        Host.Frames(hold);
        if (!release) return;
        Host.Release();
        Host.Frame();
    }

    /// <summary>The window pixel above the cup's target point, as high as a straw's middle in the row.</summary>
    public Vector2 OverCup(int straw = 3)
    {
        var row = Host.ScreenPointOf(Row + "Straw" + straw);
        var target = Host.ScreenPointOf(Cup + "/TargetPoint");
        return new Vector2(target.X, row.Y);
    }

    public void Dispose() => Host.Dispose();
}
