using System.Numerics;
using Brrrista.Game.Scenes.Flavour;
using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Flavour;

/// <summary>Ways into the flavour scene for its tests and the child's moves there.</summary>
internal static class FlavourScene
{
    public const string Name = SceneNames.SelectFlavor;
    public const string Content = "FlavorsHolder/AnimationHolder/ScrollRect/Content";
    public const string Cup = "Canvas/Content/CupHolder/Cup";

    public static string Item(int flavor) => $"{Content}/Item{flavor:00}";

    public static string Handle(int flavor) => Item(flavor) + "/HandleBG";

    public static SlushyFlavorsSlider Slider(HeadlessHost host) => host.Object("FlavorsHolder/AnimationHolder/ScrollRect").GetComponent<SlushyFlavorsSlider>()!;

    public static ScrollRect Scroll(HeadlessHost host) => host.Object("FlavorsHolder/AnimationHolder/ScrollRect").GetComponent<ScrollRect>()!;

    public static FillCup Fill(HeadlessHost host) => host.Object("Main Camera").GetComponent<FillCup>()!;

    /// <summary>Writes the stored container levels as an earlier launch would have left them.</summary>
    public static void StoreLevels(string dataDir, string data2)
    {
        var store = new SettingsStore(DataFolders.Create(dataDir).SettingsFile, new MemoryLogSink());
        store.SetString(SettingsKeys.ContainerLevels, data2);
        store.Save();
    }

    /// <summary>The stored container levels of a data folder, as a later launch would read them.</summary>
    public static string StoredLevels(string dataDir) =>
        new SettingsStore(DataFolders.Create(dataDir).SettingsFile, new MemoryLogSink()).GetString(SettingsKeys.ContainerLevels, "(none)");

    /// <summary>
    /// Starts a run, goes from the home screen into the drink by input and on to the flavour scene as the
    /// cup decoration's "Next" does; <paramref name="beforeLoad"/> sets up the drink the earlier steps left.
    /// </summary>
    public static HeadlessHost Open(Action? beforeLoad = null, string? dataDir = null)
    {
        var host = GameHost.StartAtHome(dataDir);
        host.Tap("Canvas/Content/ButtonPlay");
        GameHost.WaitForScene(host, SceneNames.CupDecoration, 200);
        host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 200, "the cup decoration's start");
        beforeLoad?.Invoke();
        LevelTransition.Instance!.HideSceneAndLoadNext(Name);
        GameHost.WaitForScene(host, Name, 300);
        host.Frame(); // the scene's components start
        return host;
    }

    /// <summary>Opens the scene and plays until the slider has come to rest with a handle active.</summary>
    public static HeadlessHost OpenForPlay(Action? beforeLoad = null, string? dataDir = null)
    {
        var host = Open(beforeLoad, dataDir);
        WaitForPlay(host);
        WaitForRest(host);
        return host;
    }

    /// <summary>Runs until the scene's start is over and the child may play.</summary>
    public static void WaitForPlay(HeadlessHost host, int maxFrames = 400) =>
        host.Until(() => BlockClicks.Instance is { IsBlocking: false } && EscapeButtonManager.EscapeButonFunctionStack.Count > 0 && Slider(host).bEnableMove, maxFrames, "the flavour scene's start");

    /// <summary>Runs until the slider has snapped and a handle is active.</summary>
    public static void WaitForRest(HeadlessHost host, int maxFrames = 600) =>
        host.Until(() => Slider(host) is { bSnapToPlace: false, bInertia: false, bDrag: false, activeHandle: not null }, maxFrames, "the slider to come to rest");

    /// <summary>Drags the row of containers by a number of window pixels, at a speed, and lets go.</summary>
    public static void DragRow(HeadlessHost host, float pixels, int steps, bool holdStill = false)
    {
        var from = host.ScreenPointOf(Item(Slider(host).selectedFlavor) + "/Glass");
        host.Press(from);
        for (var i = 1; i <= steps; i++) host.MoveTo(from + new Vector2(pixels * i / steps, 0));
        if (holdStill) host.Frames(20);
        host.Release();
    }

    public const string PopUp = "Canvas/PopUps/PopUpAreYouSure";

    /// <summary>Taps the home button and waits for the question "go home?" to be up and answerable.</summary>
    public static void AskToGoHome(HeadlessHost host)
    {
        host.Tap("Canvas/Content/ButtonHome");
        host.Until(() => host.Object(PopUp).ActiveSelf && BlockClicks.Instance is { IsBlocking: false }, 120, "the question");
    }

    /// <summary>Answers "yes" to the question "go home?".</summary>
    public static void SayYes(HeadlessHost host) => host.Tap(PopUp + "/AnimationHolder/Body/ButtonYes");

    /// <summary>Holds the centred container's lever for a number of frames (or until it pours no more) and lets go.</summary>
    public static void HoldHandle(HeadlessHost host, int flavor, int frames)
    {
        host.Press(host.ScreenPointOf(Handle(flavor)));
        host.Frames(frames);
        host.Release();
    }
}

internal static class SelectFlavorSceneNames
{
    public const string CutFruit = Brrrista.Game.SceneNames.CutFruit;
    public const string SlushDecoration = Brrrista.Game.SceneNames.SlushDecoration;
}
