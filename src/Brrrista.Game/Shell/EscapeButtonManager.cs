using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>
/// The back key works through a stack of handler names: each press takes the top entry and sends it
/// to the scene controller or the pop-up manager. One for the whole run.
/// </summary>
public sealed class EscapeButtonManager : Component
{
    /// <summary>Entries: a message name, or a name and one text parameter joined by "*".</summary>
    public static Stack<string> EscapeButonFunctionStack { get => _escapeButonFunctionStack.Value; set => _escapeButonFunctionStack.Value = value; }
    static readonly RunStatic<Stack<string>> _escapeButonFunctionStack = new(() => new Stack<string>());

    /// <summary>True for a while after a back press.</summary>
    public bool bDisableEsc;

    bool _subscribed;

    /// <summary>Pushes a back-key entry.</summary>
    public static void AddEscapeButonFunction(string functionName, string functionParam = "") =>
        EscapeButonFunctionStack.Push(functionParam.Length == 0 ? functionName : functionName + "*" + functionParam);

    protected override void OnEnable()
    {
        if (_subscribed) return;
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
    }

    protected override void Start() => SceneObject.DontDestroyOnLoad(SceneObject);

    void OnSceneLoaded(Scene scene)
    {
        EscapeButonFunctionStack.Clear();
        bDisableEsc = false;
        StopSequence(nameof(DisableEsc));
        if (scene.Name == SceneNames.Home) AddEscapeButonFunction("ExitGame");
    }

    protected override void Update()
    {
        if (bDisableEsc || !Input.BackPressed) return;
        var stack = EscapeButonFunctionStack;
        if (stack.Count > 0)
        {
            bDisableEsc = true;
            var top = stack.Peek();
            var star = top.IndexOf('*');
            if (star >= 0)
            {
                var name = top[..star];
                var param = top[(star + 1)..];
                if (name == "ClosePopUpMenuEsc")
                {
                    // the closing removes the entry itself
                    var menus = SceneObject.Find("Canvas/Menus");
                    menus?.Parent?.SendMessage(name, param, requireReceiver: false);
                }
                else
                {
                    SendToMainCamera(name, param);
                    stack.Pop();
                }
            }
            else if (stack.Count == 1 && top == "btnPauseClick")
            {
                SendToMainCamera(top, null);
            }
            else
            {
                stack.Pop();
                SendToMainCamera(top, null);
            }
        }
        StartSequence(DisableEsc());
    }

    static void SendToMainCamera(string message, string? param) =>
        Camera.Main?.SceneObject.SendMessage(message, param, requireReceiver: false);

    IEnumerator DisableEsc()
    {
        yield return Wait.Seconds(2f);
        bDisableEsc = false;
    }
}
