using System.Collections;
using System.Globalization;
using System.Numerics;
using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Particles;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Scenes.Preparation;

/// <summary>
/// The fruit of the chosen flavour flies onto the board and the child drags the knife down once per cut
/// line; when a fruit is cut through it flies off and a fresh one comes, until the flavour's number of
/// fruits is cut. Then the blending scene follows. The home pop-up freezes time here.
/// </summary>
public sealed class CutFruitScene : Component
{
    // A cut counts once the shown knife is this close to the bottom of its line, world units.
    const float CutReach = 0.1505f;
    const float KnifeFollow = 8f;
    static readonly Vector3 FlightArc = new(0, 5, 0);

    public Transform[] KnifeStartPosition = [];
    public Transform[] KnifeEndPosition = [];
    public int cutNo;
    public int maxCuts = 1;

    /// <summary>Fruits cut per flavour, index = flavour − 1.</summary>
    public int[] maxFruits = [3, 2, 2, 5, 2, 5, 4, 2, 2, 2];

    public int fruitNo = 1;
    public Transform? knife;

    /// <summary>One fruit per flavour, index = flavour − 1.</summary>
    public Transform[] Fruits = [];

    public Transform? Fruit;
    public int selectedFruit = 1;
    public Animator? animFruit;
    public Vector3 startPos, endPos, knifeCurrentPos, fruitStartPos;
    public float deltaPosY;
    public Transform? fruitCutPosition;
    public Transform? fruitHidePosition;
    public bool bMoveKnife;
    public Transform? startParent;
    public Transform? PopupAreYouSure;

    /// <summary>The juice that splashes where the knife meets the board.</summary>
    public ParticleEffect? psJuice;

    /// <summary>Colour of each flavour's juice, index = flavour − 1.</summary>
    public Color[] juiceColors = [];

    readonly HintBehindPopUp _hints = new();
    readonly PendingTimeScale _timeScale = new();

    protected override void Start() => StartSequence(StartScene());

    // Input stays free from the start: the knife takes no drag until it stands on its first line, and
    // the home button works all along.
    IEnumerator StartScene()
    {
        selectedFruit = GameData.selectedFlavor - 1;
        if (selectedFruit < 0 || selectedFruit >= Fruits.Length)
        {
            Log.Warning($"CutFruit: flavour {GameData.selectedFlavor} has no fruit; the first one is cut");
            selectedFruit = 0;
        }
        Fruit = Fruits[selectedFruit];
        startParent = knife!.Parent;
        fruitStartPos = Fruit.Position;
        Knife.bEnableDrag = false;
        animFruit = Fruit.SceneObject.GetComponent<Animator>();
        maxCuts = (Fruit.SceneObject.Children.Count - 1) / 3;
        KnifeStartPosition = new Transform[maxCuts];
        KnifeEndPosition = new Transform[maxCuts];
        for (var i = 1; i <= maxCuts; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            KnifeStartPosition[i - 1] = Marker("KnifeStartPos" + n);
            KnifeEndPosition[i - 1] = Marker("KnifeEndPos" + n);
        }

        LevelTransition.Instance?.ShowScene();
        yield return Wait.Seconds(1f);
        cutNo = 1;
        StartSequence(nameof(ShowFruit));
        yield return Wait.Seconds(1.1f);
        StartSequence(nameof(SetKnifeToStartPosition));
        yield return Wait.Seconds(1f);
        _hints.Show(0);
        EscapeButtonManager.AddEscapeButonFunction(nameof(ButtonHomeClicked));
    }

    Transform Marker(string name) =>
        Fruit!.SceneObject.FindChild(name)?.Transform ?? throw new InvalidOperationException($"the fruit {Fruit.SceneObject.Name} has no marker {name}");

    Vector3 S(int cut) => KnifeStartPosition[cut - 1].Position;

    Vector3 E(int cut) => KnifeEndPosition[cut - 1].Position;

    protected override void Update()
    {
        if (bMoveKnife && knife is not null)
            knife.Position = Lerp(knife.Position, knifeCurrentPos, Engine.Time.DeltaTime * KnifeFollow);
    }

    /// <summary>The knife follows the finger's height, only along the active cut line; at its bottom the cut is made.</summary>
    public void MoveKnife(float mousePosY)
    {
        if (!bMoveKnife || knife is null) return;
        Tutorial.Instance?.StopTutorial();
        var t = 1f - (mousePosY - endPos.Y) / deltaPosY;
        knifeCurrentPos = Lerp(startPos, endPos, t);
        if (knife.Position.Y > endPos.Y + CutReach) return;

        ShowGuide(cutNo, false);
        animFruit?.Play("cut" + cutNo.ToString(CultureInfo.InvariantCulture));
        StartSequence(nameof(SetKnifeToStartPosition));
        cutNo++;
        SoundManager.Instance?.Play_Sound(SoundManager.Instance.KnifeCutSound);
        SplashJuice();
    }

    void SplashJuice()
    {
        if (psJuice is null || knife is null) return;
        if (selectedFruit < juiceColors.Length)
        {
            var c = juiceColors[selectedFruit];
            psJuice.StartColor = c;
            psJuice.EndColor = new Color(c.R, c.G, c.B, 0f);
        }
        psJuice.Transform.Position = knife.Position;
        psJuice.Emit(24);
    }

    IEnumerator SetKnifeToStartPosition()
    {
        yield return Wait.EndOfFrame;
        var k = knife!;
        if (cutNo <= maxCuts)
        {
            Knife.bEnableDrag = false;
            bMoveKnife = false;
            startPos = cutNo == 1 ? k.Position : E(cutNo - 1);
            endPos = S(cutNo);
            var midPos = cutNo == 1 ? S(1) : S(cutNo - 1);

            // Out of the fruit first, then across to the next line's top.
            var time = Engine.Time.DeltaTime;
            while (true)
            {
                k.Position = Lerp(startPos, midPos, time * 1.4f);
                if (time >= 0.7f) break;
                time += Engine.Time.DeltaTime;
                yield return null;
            }
            startPos = k.Position;
            k.SceneObject.SetParent(KnifeStartPosition[cutNo - 1].SceneObject, worldPositionStays: true);
            yield return Glide(k, startPos, endPos, 4f);

            startPos = S(cutNo);
            endPos = E(cutNo);
            deltaPosY = startPos.Y - endPos.Y;
            knifeCurrentPos = startPos;
            bMoveKnife = true;
            Knife.bEnableDrag = true;
            ShowGuide(cutNo, true);
        }
        else if (fruitNo >= maxFruits[selectedFruit])
        {
            bMoveKnife = false;
            Knife.bEnableDrag = false;
            yield return Glide(k, k.Position, S(1), 1f);
            startPos = knifeCurrentPos = S(1);
            k.SceneObject.SetParent(startParent?.SceneObject, worldPositionStays: true);
            StartSequence(nameof(HideFruit));
            yield return Wait.Seconds(1f);
            StartSequence(nameof(LevelCompleted));
        }
        else
        {
            fruitNo++;
            bMoveKnife = false;
            Knife.bEnableDrag = false;
            yield return Glide(k, k.Position, S(1), 1f);
            k.SceneObject.SetParent(startParent?.SceneObject, worldPositionStays: true);
            startPos = S(1);
            endPos = E(1);
            knifeCurrentPos = startPos;
            cutNo = 1;
            yield return Wait.Seconds(0.1f);
            StartSequence(nameof(HideFruit));
            yield return Wait.Seconds(1f);
            animFruit?.Play("Default");
            StartSequence(nameof(ShowFruit));
            yield return Wait.Seconds(1.1f);
            k.SceneObject.SetParent(KnifeStartPosition[0].SceneObject, worldPositionStays: true);
            bMoveKnife = true;
            Knife.bEnableDrag = true;
            ShowGuide(1, true);
        }
    }

    /// <summary>The dotted line of a cut, drawn under the knife while that cut waits for it.</summary>
    void ShowGuide(int cut, bool on) => KnifeStartPosition[cut - 1].SceneObject.FindChild("Guide")?.SetActive(on);

    IEnumerator Glide(Transform what, Vector3 from, Vector3 to, float speed)
    {
        var t = 0f;
        while (t < 1f)
        {
            t += Engine.Time.DeltaTime * speed;
            yield return Wait.EndOfFrame;
            what.Position = Lerp(from, to, t);
        }
    }

    IEnumerator ShowFruit()
    {
        var played = false;
        yield return Fly(fruitStartPos, fruitCutPosition!.Position, t =>
        {
            if (played || t <= 0.3f) return;
            played = true;
            SoundManager.Instance?.Play_Sound(SoundManager.Instance.ShowCup);
        });
    }

    IEnumerator HideFruit() => Fly(fruitCutPosition!.Position, fruitHidePosition!.Position, null);

    IEnumerator Fly(Vector3 from, Vector3 to, Action<float>? onStep)
    {
        var fruit = Fruit!;
        fruit.SceneObject.SetActive(true);
        var t = 0f;
        while (t < 1f)
        {
            t += Engine.Time.DeltaTime;
            yield return Wait.EndOfFrame;
            onStep?.Invoke(t);
            var u = Math.Min(t, 1f);
            fruit.Position = Lerp(from, to, u) + FlightArc * u * (1f - u);
        }
    }

    IEnumerator LevelCompleted()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        yield return Wait.Seconds(1f);
        StopAllSequences();
        LevelTransition.Instance?.HideSceneAndLoadNext(SceneNames.MixSlush);
        BlockClicks.Instance?.SetBlockAll(true);
    }

    /// <summary>Waits <paramref name="waitTime"/> s of real time, then sets the global time scale.</summary>
    public IEnumerator SetTimeScale(float timeScale, float waitTime)
    {
        yield return Wait.Realtime(waitTime);
        Engine.Time.TimeScale = timeScale;
    }

    public void ButtonHomeClicked()
    {
        HomeConfirmation.ButtonHomeClicked(PopupAreYouSure?.SceneObject);
        _hints.PopUpOpened();
        _timeScale.Change(this, SetTimeScale(0f, 0f));
    }

    public void ButtonHomeYesClicked()
    {
        _timeScale.Change(this, SetTimeScale(1f, 1f));
        HomeConfirmation.ButtonHomeYesClicked(AdsManager.AskForInterstitial);
    }

    public void ButtonHomeNoClicked()
    {
        _timeScale.Change(this, SetTimeScale(1f, 1f));
        HomeConfirmation.ButtonHomeNoClicked(PopupAreYouSure?.SceneObject);
        _hints.PopUpClosed();
    }

    // Time stands still only behind this scene's pop-up: whatever way the scene is left, the next one runs.
    protected override void OnDestroy() => Engine.Time.TimeScale = 1f;

    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
