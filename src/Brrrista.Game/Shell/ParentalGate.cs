using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>
/// The grown-ups' check in front of every address the game opens: a sum such as "7 + 5 = ?" whose
/// two-digit answer is typed on a keypad of the digits 0 to 9 (with a key that clears the entry). The
/// right answer opens the address; a wrong one, the close button or the back key closes the check and
/// opens nothing, so a child tapping at random gets through about once in a hundred and fifty tries
/// while a grown-up needs two taps. While it shows it covers the screen above every canvas and takes
/// every touch and the back key; the game's time runs on underneath.
/// </summary>
public sealed class ParentalGate : IEngineModule
{
    /// <summary>The prefab of the overlay; its root carries a <see cref="ParentalGateView"/>.</summary>
    public const string PrefabName = "prefabs/ParentalGate";

    /// <summary>Name of the root object the overlay is built under while it shows.</summary>
    public const string RootName = "ParentalGate";

    /// <summary>Above every canvas of the game (the scene-change cover draws at 1000).</summary>
    public const int SortingOrder = 30000;

    // Sums from 10 to 18: always two digits to type.
    const int MinAnswer = 10;
    const int MaxAnswer = 18;
    const int AnswerDigits = 2;
    const int DigitKeys = 10;

    readonly List<int> _entered = new(AnswerDigits);
    Engine _engine = null!;
    SceneObject? _root;
    ParentalGateView? _view;
    string? _url;
    Action? _passed;

    /// <summary>The gate of the running engine.</summary>
    public static ParentalGate? Current => Engine.Current?.GetModule<ParentalGate>();

    /// <summary>Opens an address once the check is passed; null opens the desktop's browser.</summary>
    public Action<string>? Opener { get; set; }

    /// <summary>
    /// Plays the click of a key or the close button. The game sets it (its sound service knows whether
    /// sound is on); unset, the check is silent.
    /// </summary>
    public Action? ClickSound { get; set; }

    /// <summary>True while the check shows.</summary>
    public bool IsOpen => _root is { IsGoing: false };

    /// <summary>The address waiting for the check, while it shows (what the check guards, for one in the game).</summary>
    public string? Url => IsOpen ? _url : null;

    /// <summary>The sum shown, such as "7 + 5 = ?"; empty while closed.</summary>
    public string Question { get; private set; } = "";

    /// <summary>The answer of the sum shown.</summary>
    public int CorrectAnswer { get; private set; }

    /// <summary>The digits typed so far, as the entry shows them ("" when none).</summary>
    public string Entered => string.Concat(_entered);

    /// <summary>The digit keys 0 to 9 of the check that shows (none while closed).</summary>
    public IReadOnlyList<SceneObject> Keys => _view is { } v && IsOpen ? v.Keys.ConvertAll(k => k.SceneObject) : [];

    /// <summary>The keys that type a number, in the order to tap them (none while closed).</summary>
    public IReadOnlyList<SceneObject> KeysFor(int number)
    {
        var keys = Keys;
        if (keys.Count < DigitKeys || number < 0) return [];
        return number.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(d => keys[d - '0']).ToList();
    }

    /// <summary>The keys that type the right answer, while the check shows.</summary>
    public IReadOnlyList<SceneObject> CorrectKeys => KeysFor(CorrectAnswer);

    /// <summary>The key that clears the entry, while the check shows.</summary>
    public SceneObject? ClearKey => IsOpen ? _view?.Clear?.SceneObject : null;

    /// <summary>The close button, while the check shows.</summary>
    public SceneObject? CloseButton => IsOpen ? _view?.Close?.SceneObject : null;

    /// <summary>
    /// Puts a gate in front of the engine's addresses, once: the device hands every http(s) address to
    /// the gate, and the gate hands it to the opener the host gave the device once the check is passed.
    /// </summary>
    public static ParentalGate Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetModule<ParentalGate>() is { } installed) return installed;
        var gate = new ParentalGate();
        if (engine.Device is SystemDevice device)
        {
            gate.Opener = device.UrlOpener;
            device.UrlOpener = url => gate.Open(url);
        }
        engine.Install(gate);
        return gate;
    }

    public void Attach(Engine engine)
    {
        _engine = engine;
        // Before the event system, so that the back key closes the gate and nothing under it.
        engine.OnInput(-50, TakeBackKey);
        // The check belongs to the screen it was asked on; a new scene never inherits it.
        engine.Scenes.SceneLoaded += _ => CloseForSceneChange();
    }

    /// <summary>
    /// Shows the check for an http or https address; anything else is refused. A request while the check
    /// shows is ignored. Returns true when the check was shown.
    /// </summary>
    public bool Open(string url)
    {
        if (!SystemDevice.TryNormalise(url, out var address))
        {
            Log.Warning($"refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        return Show(address, null);
    }

    /// <summary>
    /// Shows the check in front of something only grown-ups may reach in the game itself (named by
    /// <paramref name="what"/> in the log); <paramref name="passed"/> runs once the check is passed.
    /// A request while the check shows is ignored. Returns true when the check was shown.
    /// </summary>
    public bool OpenFor(string what, Action passed)
    {
        ArgumentNullException.ThrowIfNull(passed);
        return Show(what, passed);
    }

    // An address (passed is null: the opener gets it) or a place in the game behind the check.
    bool Show(string address, Action? passed)
    {
        if (IsOpen)
        {
            Log.Info($"Grown-ups' check already showing: {address} not opened.");
            return false;
        }
        ClearState();
        var root = new SceneObject(RootName, _engine);
        try
        {
            root.Transform.IsRect = true;
            root.AddComponent<Canvas>().SortingOrder = SortingOrder;
            SceneObject.DontDestroyOnLoad(root);
            var overlay = _engine.Scenes.InstantiatePrefab(PrefabName, root);
            var view = overlay.GetComponent<ParentalGateView>()
                       ?? throw new InvalidOperationException($"{PrefabName} has no {nameof(ParentalGateView)} on its root");
            if (view.Keys.Count != DigitKeys)
                throw new InvalidOperationException($"{PrefabName} has {view.Keys.Count} digit keys; the check wants the ten digits 0 to 9");
            _root = root;
            _view = view;
            _url = address;
            _passed = passed;
            AskSum(view);
            for (var i = 0; i < DigitKeys; i++)
            {
                var digit = i;
                if (view.Keys[i].GetComponentInChildren<Text>() is { } label) label.Value = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
                view.Keys[i].OnClick.AddListener(() => Type(view, digit));
            }
            view.Clear?.OnClick.AddListener(() => ClearEntry(view));
            view.Close?.OnClick.AddListener(() =>
            {
                if (view == _view) PlayClick();
                Dismiss(view, "closed");
            });
            view.PopIn();
        }
        catch (Exception e)
        {
            // No check, no address: a broken overlay never lets the game leave on its own.
            SceneObject.Destroy(root);
            ClearState();
            Log.Error($"the grown-ups' check could not be shown ({e.Message}); {address} not opened.");
            return false;
        }
        return true;
    }

    /// <summary>Closes the check without opening its address.</summary>
    public void Close()
    {
        if (_view is { } view && IsOpen) Dismiss(view, "closed");
    }

    /// <summary>Closes the check, as a refusal, because the screen it was asked on is going away.</summary>
    public void CloseForSceneChange()
    {
        if (_view is { } view && IsOpen) Dismiss(view, "closed by a change of scene");
    }

    void AskSum(ParentalGateView view)
    {
        var random = _engine.Device.Random;
        var a = random.Next(2, 10);
        var b = random.Next(Math.Max(2, MinAnswer - a), 10);
        CorrectAnswer = a + b;
        Question = $"{a} + {b} = ?";
        if (view.Question is { } q) q.Value = Question;
        ShowEntry(view);
    }

    void Type(ParentalGateView view, int digit)
    {
        if (view != _view || !IsOpen) return;
        PlayClick();
        _entered.Add(digit);
        ShowEntry(view);
        if (_entered.Count < AnswerDigits) return;

        var answer = 0;
        foreach (var d in _entered) answer = answer * 10 + d;
        if (answer != CorrectAnswer)
        {
            Dismiss(view, "answered wrongly");
            return;
        }
        var url = _url!;
        var passed = _passed;
        Hide();
        Log.Info($"Grown-ups' check passed: opening {url}");
        try
        {
            if (passed is not null) passed();
            else (Opener ?? (u => SystemDevice.LaunchBrowser(u)))(url);
        }
        catch (Exception e)
        {
            Log.Exception(e, "opening " + url);
        }
    }

    void ClearEntry(ParentalGateView view)
    {
        if (view != _view || !IsOpen) return;
        PlayClick();
        _entered.Clear();
        ShowEntry(view);
    }

    // "_ _", then "1 _", then both digits: the grown-up sees how many are still to come.
    void ShowEntry(ParentalGateView view)
    {
        if (view.Entry is not { } entry) return;
        Span<char> shown = stackalloc char[AnswerDigits * 2 - 1];
        for (var i = 0; i < AnswerDigits; i++)
        {
            shown[i * 2] = i < _entered.Count ? (char)('0' + _entered[i]) : '_';
            if (i > 0) shown[i * 2 - 1] = ' ';
        }
        entry.Value = new string(shown);
    }

    void PlayClick()
    {
        try { ClickSound?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "the grown-ups' check's click"); }
    }

    void Dismiss(ParentalGateView view, string how)
    {
        if (view != _view || !IsOpen) return;
        var url = _url;
        Hide();
        Log.Info($"Grown-ups' check {how}: {url} not opened.");
    }

    void TakeBackKey()
    {
        if (_root is null) return;
        if (!IsOpen)
        {
            // Taken away from outside (a reset of the kept objects): the address is dropped.
            Log.Info($"Grown-ups' check removed: {_url} not opened.");
            ClearState();
            return;
        }
        var input = _engine.InputState;
        if (!input.BackPressed) return;
        input.BackPressed = false;
        Dismiss(_view!, "closed with the back key");
    }

    void Hide()
    {
        SceneObject.Destroy(_root);
        ClearState();
    }

    void ClearState()
    {
        _root = null;
        _view = null;
        _url = null;
        _passed = null;
        _entered.Clear();
        Question = "";
        CorrectAnswer = 0;
    }
}
