/*
 * Checks when components wake, enable, start, update and get destroyed, and in which order.
 * LifeProbe writes its calls to a log that TestAssets.Take returns and empties, so each assertion
 * covers only what happened since the previous Take. With RecordUpdates off, a probe still counts
 * its updates but keeps them out of the log, which leaves the one-time calls easy to compare.
 * HideOnAwake and UpdateHook supply behavior that the probes lack.
 */
using Brrrista.Platform.Core;
using Brrrista.Platform.Tests.Scenes;

namespace Brrrista.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly TestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Adding the component wakes it at once if its object is active in the hierarchy, so the log
    /// may already hold entries when this returns.
    /// </summary>
    LifeProbe Probe(string name, SceneObject? parent = null)
    {
        var o = parent is null ? new SceneObject(name, _assets.Engine) : new SceneObject(name, parent);
        return o.AddComponent<LifeProbe>();
    }

    [Fact]
    public void A_component_wakes_at_once_starts_before_its_first_update_and_updates_in_frame_order()
    {
        Probe("A");
        Assert.Equal(["A.Awake", "A.OnEnable"], _assets.Take());

        _assets.Host.FrameTime = 0.02f; // exactly one fixed step per frame
        _assets.Host.Frames(2);

        // Start appears once and ahead of the first FixedUpdate, not merely ahead of Update.
        Assert.Equal(["A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate", "A.FixedUpdate", "A.Update", "A.LateUpdate"], _assets.Take());
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated_parents_before_children_and_only_once()
    {
        var root = new SceneObject("Root", _assets.Engine);
        // Switched off before anything is added, so the probes below are created asleep.
        root.SetActive(false);
        var parent = Probe("Parent", root);
        // Both probes sit on one object and would otherwise log under the same name.
        parent.SceneObject.AddComponent<LifeProbe>().Label = "Parent2";
        Probe("Child", parent.SceneObject);
        Assert.Empty(_assets.Take());

        root.SetActive(true);
        // Each component gets Awake and OnEnable as a pair before the next one wakes, so a parent
        // is fully enabled before its child's Awake.
        Assert.Equal(["Parent.Awake", "Parent.OnEnable", "Parent2.Awake", "Parent2.OnEnable", "Child.Awake", "Child.OnEnable"], _assets.Take());

        root.SetActive(false);
        root.SetActive(true);
        // The second activation brings no Awake: that call belongs to the first activation only.
        Assert.Equal(["Parent.OnDisable", "Parent2.OnDisable", "Child.OnDisable", "Parent.OnEnable", "Parent2.OnEnable", "Child.OnEnable"], _assets.Take());
    }

    [Fact]
    public void Disabled_or_inactive_components_get_no_updates_and_start_once_when_they_first_run()
    {
        var p = Probe("A");
        p.Enabled = false;
        _assets.Host.Frames(3);
        // No Start here, because the component was disabled before any frame ran.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable"], _assets.Take());

        p.Enabled = true;
        p.SceneObject.SetActive(false);
        _assets.Host.Frames(2);
        // Enabled and active are separate switches: enabling calls OnEnable while the object is
        // active, and hiding the object then calls OnDisable although Enabled stays true.
        Assert.Equal(["A.OnEnable", "A.OnDisable"], _assets.Take());

        p.SceneObject.SetActive(true);
        p.RecordUpdates = false;
        _assets.Host.Frames(1);
        p.Enabled = false;
        p.Enabled = true;
        _assets.Host.Frames(1);
        // Start comes with the first frame that the component really runs in; switching it off and
        // on afterwards does not repeat it.
        Assert.Equal(["A.OnEnable", "A.Start", "A.OnDisable", "A.OnEnable"], _assets.Take());
        Assert.Equal(2, p.Updates);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_children_included_and_OnDestroy_runs_once()
    {
        var parent = Probe("Parent");
        var child = Probe("Child", parent.SceneObject);
        parent.RecordUpdates = child.RecordUpdates = false;
        _assets.Host.Frame();
        _assets.Take();

        SceneObject.Destroy(parent.SceneObject);
        // A second request in the same frame must not lead to a second OnDestroy.
        SceneObject.Destroy(parent.SceneObject);
        Assert.False(parent.IsDestroyed);
        _assets.Host.Frame();

        var calls = _assets.Take();
        // Parent and child are filtered apart, so the test fixes the order of calls within each
        // object but not between the two.
        Assert.Equal(["Child.OnDisable", "Child.OnDestroy"], calls.Where(c => c.StartsWith("Child.", StringComparison.Ordinal)));
        Assert.Equal(["Parent.OnDisable", "Parent.OnDestroy"], calls.Where(c => c.StartsWith("Parent.", StringComparison.Ordinal)));
        Assert.True(parent.SceneObject.IsDestroyed && child.SceneObject.IsDestroyed);
        Assert.Empty(_assets.Engine.Scenes.ActiveScene.Roots);
        // Read after the destroying frame, in which the objects may still have updated; from here
        // on the count must stand still.
        var updates = parent.Updates;
        _assets.Host.Frames(2);
        Assert.Equal(updates, parent.Updates);
        Assert.Empty(_assets.Take());
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_and_a_delayed_destroy_waits_for_scaled_time()
    {
        var p = Probe("A");
        var other = p.SceneObject.AddComponent<QuietProbe>();
        // Given a component, Destroy removes only that component; the object and its other
        // components stay.
        SceneObject.Destroy(p);
        _assets.Host.Frame();
        Assert.Same(other, Assert.Single(p.SceneObject.Components));
        Assert.Null(p.SceneObject.GetComponent<LifeProbe>());

        SceneObject.Destroy(p.SceneObject, 0.5f);
        // At scale 0 a whole real second passes without using up any of the delay.
        _assets.Engine.Time.TimeScale = 0;
        _assets.Host.Seconds(1);
        Assert.False(p.SceneObject.IsDestroyed);
        _assets.Engine.Time.TimeScale = 1;
        _assets.Host.Seconds(0.4f);
        Assert.False(p.SceneObject.IsDestroyed);
        // Brings the scaled time to 0.55 s, just past the delay of 0.5 s; the check before it
        // stood at 0.4 s.
        _assets.Host.Seconds(0.15f);
        Assert.True(p.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_the_others_go_on()
    {
        // The random name cannot occur in the log by chance, so finding it later proves that the
        // message names the failing object.
        var bad = new SceneObject("Broken" + Guid.NewGuid().ToString("N"), _assets.Engine);
        bad.AddComponent<ThrowingProbe>();
        var good = Probe("Good");
        good.RecordUpdates = false;

        _assets.Host.Frames(3);

        // One update per frame, so the exception cost the other component none of its three
        // frames.
        Assert.Equal(3, good.Updates);
        Assert.True(_assets.Host.Log.Contains("update broke"));
        Assert.True(_assets.Host.Log.Contains(bad.Name));
    }

    [Fact]
    public void Components_made_during_Update_start_next_frame_and_do_not_update_in_the_frame_they_were_made()
    {
        var maker = Probe("Maker");
        maker.RecordUpdates = false;
        // Lets the maker start first, so the next frames show only what the new object adds.
        _assets.Host.Frame();
        LifeProbe? made = null;
        var hook = maker.SceneObject.AddComponent<UpdateHook>();
        // The ??= makes the object on the first update only; without it each frame would add
        // another.
        hook.OnUpdate = () => made ??= Probe("Made");
        _assets.Take();

        _assets.Host.Frame();
        // Waking happens inside the maker's Update, but neither Start nor LateUpdate follows in
        // that same frame.
        Assert.Equal(["Made.Awake", "Made.OnEnable"], _assets.Take("Made."));
        _assets.Host.Frame();
        // The default frame of 1/60 s is shorter than a fixed step, so whether a FixedUpdate falls
        // into this frame depends on the time carried over; it is left out.
        Assert.Equal(["Made.Start", "Made.Update", "Made.LateUpdate"], _assets.Take("Made.").Where(c => !c.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_object_that_hides_itself_in_Awake_enables_nothing_until_shown()
    {
        // HideOnAwake is listed before LifeProbe on the same object, so the object is already
        // inactive when the probe's turn comes.
        _assets.Scene("Hiding", """
            objects:
              - name: PopUp
                components:
                  - HideOnAwake: {}
                  - LifeProbe: { recordUpdates: false }
                children:
                  - name: Button
                    components:
                      - LifeProbe: { recordUpdates: false }
              - name: Other
                components:
                  - LifeProbe: { recordUpdates: false }
            """);
        _assets.Engine.Scenes.LoadSceneNow("Hiding");
        _assets.Host.Frame();
        // PopUp's probe still gets Awake, since its object was active when waking began, but no
        // OnEnable. Button has not woken at all, being under a parent that was hidden by then.
        Assert.Equal(["PopUp.Awake", "Other.Awake", "Other.OnEnable", "Other.Start"], _assets.Take());

        SceneObject.FindIncludingInactive("PopUp")!.SetActive(true);
        _assets.Host.Frame();
        // PopUp is not woken again, while Button wakes for the first time. Both Starts come with
        // the frame, after the enabling is finished.
        Assert.Equal(["PopUp.OnEnable", "Button.Awake", "Button.OnEnable", "PopUp.Start", "Button.Start"], _assets.Take());
    }

    [Fact]
    public void Focus_changes_reach_the_components_that_listen_once_per_change()
    {
        var hook = _assets.Add<UpdateHook>("Focus");
        _assets.Host.Focus(false);
        _assets.Host.Focus(false);
        _assets.Host.Focus(true);
        // The repeated loss of focus is swallowed, so three calls leave two entries.
        Assert.Equal([false, true], hook.Focus);
    }
}

/// Hides its object as soon as it wakes, as pop-ups do.
public sealed class HideOnAwake : Component
{
    /// <summary>
    /// Runs before the object's components are enabled, which is what keeps OnEnable from being
    /// called on them.
    /// </summary>
    protected internal override void Awake() => SceneObject.SetActive(false);
}

/// Runs a test's code from inside Update and records focus changes.
public sealed class UpdateHook : Component
{
    /// <summary>
    /// Can be assigned after the component is added; until then Update does nothing.
    /// </summary>
    public Action? OnUpdate;
    public readonly List<bool> Focus = new();

    protected internal override void Update() => OnUpdate?.Invoke();
    protected internal override void OnApplicationFocus(bool hasFocus) => Focus.Add(hasFocus);
}
