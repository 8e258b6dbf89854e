/*
 * Drives the engine by hand, frame by frame, to pin down when scene loads take effect and what
 * survives them. Each test writes its YAML scenes and art into a temporary folder first, and only
 * then touches the engine, because the host is created on first use and lists art once. Probe
 * components note their callbacks in a journal kept per engine, and taking the entries also clears
 * them, so each comparison covers only what happened since the last one. LoadSceneNow acts within
 * the call, while LoadScene and LoadSceneAsync need frames to pass.
 */
using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Tests.Core;

namespace Brrrista.Platform.Tests.Scenes;

public sealed class SceneLoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so folder, host and journal are not
    /// shared between tests.
    /// </summary>
    readonly TestAssets _assets = new();

    /// <summary>
    /// With recordUpdates off, the journal holds no per-frame entries and can be compared as an
    /// exact list, while the probe's Updates counter still goes up.
    /// </summary>
    public SceneLoadTests()
    {
        _assets
            .Scene("First", """
                objects:
                  - name: A
                    components:
                      - LifeProbe: { recordUpdates: false }
                    children:
                      - name: A1
                        components:
                          - LifeProbe: { recordUpdates: false }
                """)
            .Scene("Second", """
                objects:
                  - name: B
                    components:
                      - LifeProbe: { recordUpdates: false }
                """);
    }

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Looks at inactive objects too, so a null result means the object is gone and not merely
    /// switched off.
    /// </summary>
    SceneObject? Find(string path) => SceneObject.FindIncludingInactive(path);

    [Fact]
    public void LoadScene_replaces_the_scene_at_the_end_of_the_frame_and_SceneLoaded_comes_between_OnEnable_and_Start()
    {
        var scenes = _assets.Engine.Scenes;
        // The handler writes into the same journal as the probes, which lets the event's place
        // among the callbacks be checked.
        scenes.SceneLoaded += s => _assets.Calls.Add("loaded " + s.Name);
        scenes.LoadSceneNow("First");
        Assert.Equal(["A.Awake", "A.OnEnable", "A1.Awake", "A1.OnEnable", "loaded First"], _assets.Take());
        _assets.Host.Frame();
        Assert.Equal(["A.Start", "A1.Start"], _assets.Take());

        var a = Find("A")!.GetComponent<LifeProbe>()!;
        var hook = Find("A")!.AddComponent<UpdateHook>();
        // The request comes in the middle of a frame, from an Update of the scene that is about to
        // be replaced.
        hook.OnUpdate = () => scenes.LoadScene("Second");
        _assets.Host.Frame();
        Assert.Equal("Second", scenes.ActiveScene.Name);
        // Start does not run during the load itself, so B needs this further frame before B.Start
        // can appear.
        _assets.Host.Frame();

        var calls = _assets.Take();
        Assert.Equal(["B.Awake", "B.OnEnable", "loaded Second", "B.Start"], calls.Where(c => c.StartsWith("B.", StringComparison.Ordinal) || c.StartsWith("loaded", StringComparison.Ordinal)));
        Assert.Equal(["A1.OnDisable", "A1.OnDestroy"], calls.Where(c => c.StartsWith("A1.", StringComparison.Ordinal)));
        Assert.True(calls.IndexOf("A.OnDestroy") < calls.IndexOf("B.Awake"));
        // The destroyed component is still an ordinary C# object, so its counter and its
        // IsDestroyed flag can be read after the scene is gone.
        Assert.True(a.Updates > 0 && a.IsDestroyed);
        Assert.Null(Find("A"));
        Assert.Equal(["Scene \"First\" loaded", "Scene \"Second\" loaded"], _assets.Host.Log.Lines.Where(l => l.StartsWith("Scene ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Objects_kept_across_loads_stay_with_their_sequences_and_the_new_scene_can_find_them()
    {
        var kept = _assets.Add<SequenceProbe>("Services");
        SceneObject.DontDestroyOnLoad(kept.SceneObject);
        var s = kept.StartSequence("Forever")!;
        // The child is never marked itself; it crosses the loads because its root does, and so it
        // reports KeptScene as its scene.
        var child = new SceneObject("Child", kept.SceneObject);
        _assets.Engine.Scenes.LoadSceneNow("First");
        _assets.Host.Frames(2);

        _assets.Engine.Scenes.LoadScene("Second");
        _assets.Host.Frames(2);
        // Counted only once the second load has settled. The sequence then has to advance one step
        // per frame: if 4 steps were recorded here, 6 are expected two frames later.
        var steps = kept.Steps.Count;
        _assets.Host.Frames(2);

        Assert.Equal("Second", _assets.Engine.Scenes.ActiveScene.Name);
        Assert.False(s.IsDone);
        Assert.Equal(steps + 2, kept.Steps.Count);
        Assert.Same(child, SceneObject.Find("Services/Child"));
        Assert.Equal(_assets.Engine.Scenes.KeptScene, child.Scene);
    }

    [Fact]
    public void Every_object_of_a_scene_is_built_and_bound_before_the_first_Awake()
    {
        // Early is listed first but refers forward to Late and Inner. Waking each object as soon
        // as it was built would leave these references unresolved in Early's Awake.
        _assets.Scene("Bound", """
            objects:
              - name: Early
                components:
                  - RefProbe: { target: /Late/Inner, peer: /Late, peers: [/Late, /Late/Inner], targets: [/Late, /Late/Inner] }
              - name: Late
                components:
                  - RefProbe: { number: 7 }
                children:
                  - name: Inner
                    components:
                      - RefProbe: { number: 8 }
            """);
        _assets.Engine.Scenes.LoadSceneNow("Bound");

        // SeenInAwake holds what the probe saw at that moment: peer=7 is Late's number, so Late's
        // own values were already set, not just the object created.
        Assert.Equal("target=Inner peer=7 peers=2 targets=2", Find("Early")!.GetComponent<RefProbe>()!.SeenInAwake);
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_being_built_happens_in_the_next_frame()
    {
        _assets.Scene("Forward", """
            objects:
              - name: Forwarder
                components:
                  - LoadOnAwake: { next: Second }
                  - LifeProbe: { recordUpdates: false }
            """);
        var loaded = new List<string>();
        _assets.Engine.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        // The first frame loads Forward, whose Awake asks for Second. That request must wait for
        // the second frame, otherwise loaded would already hold both names after the first.
        _assets.Engine.Scenes.LoadScene("Forward");
        _assets.Host.Frame();
        Assert.Equal(["Forward"], loaded);
        Assert.Equal("Forward", _assets.Engine.Scenes.ActiveScene.Name);
        _assets.Host.Frame();
        Assert.Equal(["Forward", "Second"], loaded);
        // Forward is not skipped on the way: its objects still get their Start before Second
        // replaces them.
        Assert.Contains("Forwarder.Start", _assets.Calls);
    }

    const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" fill="#00ff00"/></svg>""";

    [Fact]
    public void LoadSceneAsync_reports_progress_and_completes_once_its_pictures_are_ready()
    {
        // Both pictures are written before the Engine property is first read, since art added
        // after the host exists would miss its listing.
        _assets.Art("fruits/kiwi", Svg).Art("fruits/lime", Svg).Scene("Pictures", """
            objects:
              - name: Board
                components:
                  - RefProbe: { artName: art/fruits/kiwi }
                children:
                  - name: Tile
                    components:
                      - RefProbe: { artName: art/fruits/lime }
            """);
        var scenes = _assets.Engine.Scenes;
        scenes.LoadSceneNow("First");
        var waiter = _assets.Add<SequenceProbe>("Waiter");
        // The waiting sequence runs on this object, so it has to outlive First, or it would be
        // destroyed by the very load it waits for.
        SceneObject.DontDestroyOnLoad(waiter.SceneObject);
        var op = scenes.LoadSceneAsync("Pictures");
        var resumed = false;
        IEnumerator WaitForLoad()
        {
            yield return op;
            resumed = true;
        }
        waiter.StartSequence(WaitForLoad());

        _assets.Host.Frames(3);
        Assert.Equal((false, 0f, "First"), (op.IsDone, op.Progress, scenes.ActiveScene.Name));
        // Requesting a picture here makes it ready. With one of two ready, progress is 0.45, which
        // is 0.9 × 1/2, and First stays active; the value reaches 1 only when the new scene is in
        // place.
        _assets.Host.Art.Get("fruits/kiwi");
        _assets.Host.Frames(2);
        Assert.Equal((false, 0.45f, "First"), (op.IsDone, op.Progress, scenes.ActiveScene.Name));
        _assets.Host.Art.Get("fruits/lime");
        _assets.Host.Frame();
        Assert.Equal((true, 1f, "Pictures"), (op.IsDone, op.Progress, scenes.ActiveScene.Name));
        // One more frame lets the sequence that yielded the operation continue past it.
        _assets.Host.Frame();
        Assert.True(resumed);
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_logged_leaves_nothing_behind_and_the_previous_scene_goes_on()
    {
        var name = "Broken" + Guid.NewGuid().ToString("N");
        _assets.Scene(name, """
            objects:
              - name: Fine
                components:
                  - LifeProbe: {}
              - name: HalfBuilt
                children:
                  - name: Good
                  - name: Bad
                    components:
                      - NoSuchComponent: {}
            """);
        var scenes = _assets.Engine.Scenes;
        scenes.LoadSceneNow("First");
        _assets.Host.Frame();
        var a = Find("A")!.GetComponent<LifeProbe>()!;
        var updates = a.Updates;
        // Empties the journal, so that the last assertion proves that no object of the failed
        // scene woke and that A was neither disabled nor destroyed.
        _assets.Take();

        scenes.LoadScene(name);
        _assets.Host.Frames(2);

        Assert.True(_assets.Host.Log.Contains($"scenes/{name}.yaml:10"));
        Assert.Equal("First", scenes.ActiveScene.Name);
        Assert.False(a.IsDestroyed);
        // A was updated in both frames, so the failed load did not cost the running scene a frame.
        Assert.Equal(updates + 2, a.Updates);
        Assert.Equal(["A"], scenes.ActiveScene.Roots.Select(r => r.Name));
        Assert.Null(Find("Fine"));
        Assert.Null(Find("HalfBuilt"));
        Assert.Empty(_assets.Take());
    }

    [Fact]
    public void Loading_a_scene_that_does_not_exist_is_logged_and_changes_nothing()
    {
        var scenes = _assets.Engine.Scenes;
        scenes.LoadSceneNow("First");
        var name = "Missing" + Guid.NewGuid().ToString("N");
        // The failure must not escape from Frame as an exception; it shows only as a log entry
        // with the requested name.
        scenes.LoadScene(name);
        _assets.Host.Frame();

        Assert.True(_assets.Host.Log.Contains(name));
        Assert.Equal("First", scenes.ActiveScene.Name);
        Assert.NotNull(Find("A"));
    }
}

/// Asks for another scene from Awake, as the intermediate transition scene does.
public sealed class LoadOnAwake : Component
{
    /// <summary>
    /// Filled from the `next` key in the scene's YAML before Awake reads it.
    /// </summary>
    public string Next = "";

    protected internal override void Awake() => Engine.Scenes.LoadScene(Next);
}
