using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Ui;

/// <summary>
/// The grown-ups' check in front of every address the game opens: a sum such as "7 + 5 = ?" answered by
/// tapping one of the number keys. The right key opens the address; a wrong key, the close button or the
/// back key closes the check and opens nothing. While it shows it covers the screen above every canvas
/// and takes every touch and the back key; the game's time runs on underneath.
/// </summary>
public sealed class ParentalGate : IEngineModule
{
    /// <summary>The prefab of the overlay; its root carries a <see cref="ParentalGateView"/>.</summary>
    public const string PrefabName = "prefabs/ParentalGate";

    /// <summary>Name of the root object the overlay is built under while it shows.</summary>
    public const string RootName = "ParentalGate";

    /// <summary>Above every canvas of the game (the scene-change cover draws at 1000).</summary>
    public const int SortingOrder = 30000;

    // Sums from 10 to 18: two-digit answers, so a small child cannot pick the key by counting.
    const int MinAnswer = 10;
    const int MaxAnswer = 18;

    readonly List<int> _answers = new();
    Engine _engine = null!;
    SceneObject? _root;
    ParentalGateView? _view;
    string? _url;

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
    public bool IsOpen => _root is { IsDestroyed: false, PendingDestroy: false };

    /// <summary>The address waiting for the check, while it shows.</summary>
    public string? Url => IsOpen ? _url : null;

    /// <summary>The sum shown, such as "7 + 5 = ?"; empty while closed.</summary>
    public string Question { get; private set; } = "";

    /// <summary>The answer of the sum shown.</summary>
    public int CorrectAnswer { get; private set; }

    /// <summary>The number on each key, in the order of <see cref="Keys"/>.</summary>
    public IReadOnlyList<int> Answers => _answers;

    /// <summary>The number keys of the check that shows (none while closed).</summary>
    public IReadOnlyList<SceneObject> Keys => _view is { } v && IsOpen ? v.Keys.ConvertAll(k => k.SceneObject) : [];

    /// <summary>The key with the right answer, while the check shows.</summary>
    public SceneObject? CorrectKey
    {
        get
        {
            var keys = Keys;
            for (var i = 0; i < keys.Count; i++)
                if (_answers[i] == CorrectAnswer) return keys[i];
            return null;
        }
    }

    /// <summary>The close button, while the check shows.</summary>
    public SceneObject? CloseButton => IsOpen ? _view?.Close?.SceneObject : null;

    /// <summary>
    /// Puts the engine's gate in front of the device's addresses: the device hands every http(s) address
    /// to the gate, and the gate hands it to <paramref name="opener"/> once the check is passed.
    /// </summary>
    public static ParentalGate Guard(SystemDevice device, Engine engine, Action<string> opener)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(opener);
        var gate = engine.GetModule<ParentalGate>() ?? throw new InvalidOperationException("the engine has no parental gate");
        gate.Opener = opener;
        device.UrlOpener = url => gate.Open(url);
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
            if (view.Keys.Count is < 2 or > MaxAnswer - MinAnswer + 1)
                throw new InvalidOperationException($"{PrefabName} has {view.Keys.Count} keys; the check wants 2 to {MaxAnswer - MinAnswer + 1}");
            _root = root;
            _view = view;
            _url = address;
            AskSum(view);
            for (var i = 0; i < view.Keys.Count; i++)
            {
                var index = i;
                view.Keys[i].OnClick.AddListener(() => Answer(view, index));
            }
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

        // The wrong answers come from the same range, so the right one does not stand out.
        var keys = view.Keys.Count;
        var right = random.Next(keys);
        for (var i = 0; i < keys; i++)
        {
            int n;
            if (i == right) n = CorrectAnswer;
            else
                do n = random.Next(MinAnswer, MaxAnswer + 1);
                while (n == CorrectAnswer || _answers.Contains(n));
            _answers.Add(n);
            if (view.Keys[i].GetComponentInChildren<Text>() is { } label) label.Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    void Answer(ParentalGateView view, int key)
    {
        if (view != _view || !IsOpen) return;
        PlayClick();
        if (_answers[key] != CorrectAnswer)
        {
            Dismiss(view, "answered wrongly");
            return;
        }
        var url = _url!;
        Hide();
        Log.Info($"Grown-ups' check passed: opening {url}");
        try
        {
            (Opener ?? (u => SystemDevice.LaunchBrowser(u)))(url);
        }
        catch (Exception e)
        {
            Log.Exception(e, "opening " + url);
        }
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
        _answers.Clear();
        Question = "";
        CorrectAnswer = 0;
    }
}
