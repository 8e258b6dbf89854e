using System.Numerics;
using Brrrista.Game.Scenes.Preparation;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Preparation;

/// <summary>Steps of the ice making as a child does them: the shelf's buttons, a tap on a mould, carrying the pitcher and the mould.</summary>
internal static class IceSteps
{
    public const string Shelf = "Canvas/Content/Shelf";
    public const string Prev = "Canvas/Content/ButtonScrollPrev";
    public const string Next = "Canvas/Content/ButtonScrollNext";
    public const string Pitcher = "Canvas/Content/Pitcher";
    public const string Jug = Pitcher + "/Pour/Jug";
    public const string Freezer = "Canvas/Content/Freezer";

    /// <summary>The mould of that number (from 1) while it is on the shelf.</summary>
    public static string MouldOnShelf(int number) => $"{Shelf}/Viewport/Content/Item{number}/Mold";

    public static HeadlessHost AtMakeIce()
    {
        var host = GameHost.StartAtHome();
        EnterMakeIce(host);
        return host;
    }

    /// <summary>The flavour scene's choice, as it leads here with the ice making on; returns once a mould may be chosen.</summary>
    public static void EnterMakeIce(HeadlessHost host)
    {
        GameData.selectedFlavor = 1;
        LevelTransition.Instance!.HideSceneAndLoadNext(SceneNames.MakeIce);
        GameHost.WaitForScene(host, SceneNames.MakeIce, 300);
        host.Until(() => Scene(host).phase == 1 && BlockClicks.Instance is { IsBlocking: false }, 400, "the shelf to roll past");
    }

    public static MakeIceScene Scene(HeadlessHost host) => host.Object("Main Camera").GetComponent<MakeIceScene>()!;

    public static ScrollRect ShelfView(HeadlessHost host) => host.Object(Shelf).GetComponent<ScrollRect>()!;

    public static DragItem PitcherItem(HeadlessHost host) => host.Object(Pitcher).GetComponent<DragItem>()!;

    /// <summary>Rolls the shelf with the buttons until the mould is well inside the shelf's window.</summary>
    public static void BringIntoView(HeadlessHost host, int number)
    {
        var view = host.Object(Shelf + "/Viewport").Transform;
        for (var i = 0; i < 400; i++)
        {
            var x = HeadlessHost.WorldCenterOf(host.Object(MouldOnShelf(number))).X - view.Position.X;
            if (Math.Abs(x) < 2.6f) return; // wholly inside the window, a little in from its edge
            var button = x > 0 ? Next : Prev;
            host.Press(host.ScreenPointOf(button));
            host.Frames(10);
            host.Release();
            host.Frames(20);
        }
        throw new InvalidOperationException($"mould {number} never came into view");
    }

    /// <summary>Taps a mould on the shelf and waits until it stands on the table and the pitcher may pour.</summary>
    public static Transform ChooseMould(HeadlessHost host, int number)
    {
        BringIntoView(host, number);
        var mould = host.Object(MouldOnShelf(number)).Transform;
        host.Tap(MouldOnShelf(number));
        Assert.Equal(2, Scene(host).phase);
        host.Until(() => DragItem.OneItemEnabledNo == 1, 400, "the mould to land on the table");
        return mould;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Takes an item by a point of it and carries it so that its test point comes to a world point, holding
    /// it there until it has caught up with the finger; the finger stays down.
    /// </summary>
    public static void Carry(HeadlessHost host, string grip, DragItem item, Vector2 testPointTo, int holdFrames = 45) =>
        Carry(host, host.Object(grip), item, testPointTo, holdFrames);

    public static void Carry(HeadlessHost host, SceneObject grip, DragItem item, Vector2 testPointTo, int holdFrames = 45)
    {
        var from = host.ScreenPointOfWorld(HeadlessHost.WorldCenterOf(grip));
        host.Press(from);
        var start = from + new Vector2(0, -60);
        for (var i = 1; i <= 6; i++) host.MoveTo(Vector2.Lerp(from, start, i / 6f));
        // Where the finger must be for the test point to come there: the item keeps its offset from the finger.
        var testOffset = Flat((item.TestPoint ?? item.Transform).Position - item.Transform.Position);
        var finger = host.ScreenPointOfWorld(testPointTo - testOffset - Flat(item.diffPos));
        for (var i = 1; i <= 12; i++) host.MoveTo(Vector2.Lerp(start, finger, i / 12f));
        for (var i = 0; i < holdFrames; i++) host.MoveTo(finger + new Vector2(i % 2, 0));
    }

    /// <summary>Drops the pitcher with its spout over a world point and waits until it has poured and is back, or has poured its last.</summary>
    public static void PourAt(HeadlessHost host, Vector2 world)
    {
        var pitcher = PitcherItem(host);
        Carry(host, Jug, pitcher, world);
        host.Release();
        host.Until(() => !pitcher.bMovingBack && (DragItem.OneItemEnabledNo == 1 || pitcher.bIskoriscen), 400, "the pour to end");
        host.Frames(2);
    }

    public static Vector2 CavityAt(Transform mould, int index) => Flat(mould.SceneObject.Children[index].Transform.Position);

    public static void FillEveryCavity(HeadlessHost host, Transform mould)
    {
        for (var i = 0; i < mould.SceneObject.Children.Count; i++) PourAt(host, CavityAt(mould, i));
        host.Until(() => DragItem.OneItemEnabledNo == 2 && mould.SceneObject.GetComponent<DragItem>() is not null, 400, "the freezer to come");
        host.Frames(10);
    }

    /// <summary>Pushes the mould towards the freezer's slot with the finger still down, until it snaps in.</summary>
    public static void PushIntoFreezer(HeadlessHost host, Transform mould)
    {
        var item = mould.SceneObject.GetComponent<DragItem>()!;
        var slot = Flat(Scene(host).MoldEndPosition2!.Position);
        Carry(host, mould.SceneObject, item, slot, holdFrames: 30);
        host.Release();
    }
}
