using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Tests.Scenes;

namespace Brrrista.Platform.Tests.Core;

/// Records its lifecycle calls as "Name.Call" (Label replaces the object's name when set).
public class LifeProbe : Component
{
    public string Label = "";

    public string Id => Label.Length > 0 ? Label : SceneObject.Name;

    /// When false, Update, FixedUpdate and LateUpdate are not recorded (they fill the journal fast).
    public bool RecordUpdates = true;

    public int Updates, FixedUpdates, LateUpdates;

    protected void Note(string what) => Journal.Of(Engine).Add(Id + "." + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void OnDestroy() => Note("OnDestroy");

    protected internal override void Update()
    {
        Updates++;
        if (RecordUpdates) Note("Update");
    }

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        if (RecordUpdates) Note("FixedUpdate");
    }

    protected internal override void LateUpdate()
    {
        LateUpdates++;
        if (RecordUpdates) Note("LateUpdate");
    }
}

/// Counts its updates without recording anything: the steady-state allocation check uses it.
public sealed class QuietProbe : Component
{
    public int Updates, FixedUpdates, LateUpdates;

    protected internal override void Update() => Updates++;
    protected internal override void FixedUpdate() => FixedUpdates++;
    protected internal override void LateUpdate() => LateUpdates++;
}

/// Scene data points its fields at other objects; Awake writes down what it sees of them.
public sealed class RefProbe : Component
{
    public int Number;
    public float Speed;
    public string Text = "";
    public bool Flag;
    public System.Numerics.Vector2 Offset;
    public Platform.Graphics.Color Tint;
    public Platform.Rendering.CanvasGroup? Group;
    public SceneObject? Target;
    public Transform? Place;
    public RefProbe? Peer;
    public List<RefProbe> Peers = new();
    public SceneObject[] Targets = [];
    public List<int> Numbers = new();
    public List<SceneObject> Slots { get; } = new();
    public Platform.Graphics.Sprite? Picture;
    public string ArtName = "";
    public DayOfWeek Day;
    public SceneEvent OnTap = new();

    public string SeenInAwake = "";

    protected internal override void Awake() =>
        SeenInAwake = $"target={Target?.Name} peer={Peer?.Number} peers={Peers.Count(p => p is not null)} targets={Targets.Count(t => t is not null)}";
}

/// Receives messages by name, public and private, with and without an argument.
public sealed class MessageProbe : Component
{
    public readonly List<string> Got = new();

    public void Ping() => Got.Add("Ping");

    void Secret(int n) => Got.Add($"Secret {n}");

    public void Say(string text) => Got.Add($"Say {text}");

    public void Tick() => Got.Add($"Tick {Engine.Time.Time:0.00}");

    public float Size;
    public int Heard;

    void Grow(float by) => Size += by;

    void Listen(string text) => Heard += text.Length;

    // Its own failure, of the kind a wrong argument gives too: it must be told apart from one.
    void Cast(int n) => throw new InvalidCastException($"cast {n} broke inside");
}

/// Another component on the same object: SendMessage must reach it too.
public sealed class OtherMessageProbe : Component
{
    public readonly List<string> Got = new();

    public void Ping() => Got.Add("Other Ping");
}

/// Runs sequences made by its own methods, by name.
public sealed class SequenceProbe : Component
{
    public readonly List<string> Steps = new();

    public IEnumerator Blink(int times)
    {
        for (var i = 0; i < times; i++)
        {
            Steps.Add($"blink {i}");
            yield return null;
        }
    }

    public IEnumerator Forever()
    {
        for (var i = 0; ; i++)
        {
            Steps.Add($"forever {i}");
            yield return null;
        }
    }

    /// Starts a sequence from inside Update when asked, to check it does not resume in the same frame.
    public Func<IEnumerator>? StartInUpdate;

    protected internal override void Update()
    {
        if (StartInUpdate is { } make)
        {
            StartInUpdate = null;
            StartSequence(make());
        }
    }
}

/// Holds references into its own tree and a list; OnCopied drops the runtime state of a copy.
public sealed class CloneProbe : Component
{
    public SceneObject? Child;
    public CloneProbe? Partner;
    public Transform? Handle;
    public SceneObject? Outside;
    public List<string> Items = new();
    public SceneObject[] Marks = [];
    public SceneEvent OnTap = new();
    public int Score;
    public string CopiedOn = "";

    protected internal override void OnCopied()
    {
        Score = 0;
        CopiedOn = SceneObject.Name + (SceneObject.Parent is null ? "" : " under " + SceneObject.Parent.Name);
    }
}

/// Throws from a lifecycle call to show the frame goes on.
public sealed class ThrowingProbe : Component
{
    protected internal override void Update() => throw new InvalidOperationException("update broke");
}
