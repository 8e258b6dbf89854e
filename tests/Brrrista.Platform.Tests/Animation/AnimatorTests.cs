/*
 * Checks the Animator by writing small clips and controllers as YAML, letting the host run for a
 * set time and comparing poses, states, events and log lines with values worked out by hand. A
 * test writes its assets first, because creating the animator loads the controller by name and
 * shows the first pose at once. Most use the Animate helper, whose object also carries an
 * AnimListener that records the events it hears. Clips made with the Clip helper get a controller
 * with one state, Play; the Door and Fader controllers cover changes between states.
 */
using System.Numerics;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Tests.Core;
using Brrrista.Platform.Tests.Scenes;

namespace Brrrista.Platform.Tests.Animation;

/// <summary>
/// xUnit makes a new instance for each test case, so a case gets its own assets, engine and host
/// and cannot see the files or objects of another.
/// </summary>
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Both sprites of the property test are drawn from this one picture; the test tells them apart
    /// by name, not by looks.
    /// </summary>
    const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" fill="#00ff00"/></svg>""";

    readonly TestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    // Door: Closed --open--> Opening --exit 1--> Opened --!open after half a pass--> Closed; Any --poke--> Poked --exit 1--> Closed
    void WriteDoor() => _assets
        .Write("animations/DoorShut.anim.yaml", "length: 1\nloop: true\ncurves:\n  - { path: \"\", property: position.x, keys: [ { t: 0, value: 0 } ] }\n")
        .Write("animations/DoorOpening.anim.yaml", "length: 0.5\ncurves:\n  - { path: \"\", property: position.x, keys: [ { t: 0, value: 0 }, { t: 0.5, value: 100 } ] }\n")
        .Write("animations/DoorOpen.anim.yaml", "length: 1\nloop: true\ncurves:\n  - { path: \"\", property: position.x, keys: [ { t: 0, value: 100 } ] }\n")
        .Write("animations/DoorPoked.anim.yaml", "length: 0.2\ncurves:\n  - { path: \"\", property: rotation, keys: [ { t: 0, value: 10 } ] }\n")
        .Controller("Door", """
            parameters:
              - { name: open, type: bool, default: false }
              - { name: poke, type: trigger }
            defaultState: Closed
            states:
              - { name: Closed, clip: DoorShut }
              - { name: Opening, clip: DoorOpening }
              - { name: Opened, clip: DoorOpen }
              - { name: Poked, clip: DoorPoked }
            transitions:
              - { from: Any, to: Poked, conditions: [ { param: poke } ] }
              - { from: Closed, to: Opening, conditions: [ { param: open, mode: "true" } ] }
              - { from: Opening, to: Opened, exitTime: 1 }
              - { from: Opened, to: Closed, exitTime: 0.5, conditions: [ { param: open, mode: "false" } ] }
              - { from: Poked, to: Closed, exitTime: 1 }
            """);

    /// <summary>
    /// Two halves: a scene whose animator must overrule the position written in the scene file, and
    /// a door that is switched off and on again in the middle of its state machine.
    /// </summary>
    [Fact]
    public void Enabling_shows_the_default_state_at_once_and_reactivating_starts_over()
    {
        _assets.Clip("CoverClosed", "length: 0.1\nloop: true\ncurves:\n  - { path: \"\", property: anchoredPosition.y, keys: [ { t: 0, value: 1750 } ] }\n")
            .Scene("Cover", """
                objects:
                  - name: Cover
                    rect: { position: [0, 0] }
                    components:
                      - Animator: { controller: animations/CoverClosed, useUnscaledTime: true }
                """);
        WriteDoor();
        _assets.Engine.Scenes.LoadSceneNow("Cover");

        var cover = SceneObject.FindIncludingInactive("Cover")!;
        // No frame has run since loading, so the 1750 can only come from enabling the animator;
        // the scene itself says 0.
        Assert.Equal(1750, cover.Transform.AnchoredPosition.Y);
        Assert.True(cover.GetComponent<Animator>()!.UseUnscaledTime);

        var door = _assets.Animate("ReactivatedDoor", "Door");
        door.SetBool("open", true);
        _assets.Host.Until(() => door.CurrentState == "Opened");
        door.SceneObject.SetActive(false);
        // A value no clip produces. If it is still there after ten frames, the inactive animator
        // has written nothing.
        door.Transform.LocalPosition = new Vector3(-5, 0, 0);
        _assets.Host.Frames(10);
        Assert.Equal(-5, door.X());

        door.SceneObject.SetActive(true);
        // Checked without a frame in between: reactivating goes back to the default state, resets
        // the bool to its default and applies the pose of Closed, whose x is 0.
        Assert.Equal(("Closed", false, 0f), (door.CurrentState, door.GetBool("open"), door.X()));
    }

    /// <summary>
    /// In 1.6 s a looping clip of 0.5 s makes three whole passes and begins a fourth at 1.5 s,
    /// hence the single Begin at the end. With frames of 0.1 s the Mid at 0.25 s falls between two
    /// frames and must still fire. Without looping there is one pass.
    /// </summary>
    [Theory]
    [InlineData(true, 1 / 60f, "Begin Mid End Begin Mid End Begin Mid End Begin")]
    [InlineData(true, 0.1f, "Begin Mid End Begin Mid End Begin Mid End Begin")]
    [InlineData(false, 1 / 60f, "Begin Mid End")]
    public void Events_fire_once_per_pass_including_the_start_the_end_and_the_wrap(bool loop, float frameTime, string expected)
    {
        // The events are listed out of time order on purpose of the check: they must fire by their
        // times, Begin before Mid before End.
        _assets.Clip("Beat", $$"""
            length: 0.5
            loop: {{(loop ? "true" : "false")}}
            events:
              - { t: 0.5, method: End }
              - { t: 0, method: Begin }
              - { t: 0.25, method: Mid }
            """);
        var a = _assets.Animate("Beater", "Beat");
        _assets.Host.FrameTime = frameTime;

        _assets.Host.Seconds(1.6f);

        Assert.Equal(expected, string.Join(' ', a.Heard()));
    }

    [Fact]
    public void Bool_and_trigger_transitions_wait_for_exit_times_and_consume_their_triggers()
    {
        WriteDoor();
        var door = _assets.Animate("Door", "Door");
        var host = _assets.Host;
        host.Frames(5);
        Assert.Equal("Closed", door.CurrentState);

        door.SetBool("open", true);
        host.Frame();
        // A transition without an exit time is taken in the next frame, and the new state starts
        // at its own beginning, so x is still 0.
        Assert.Equal(("Opening", 0f), (door.CurrentState, door.X()));
        host.Seconds(0.25f);
        // Half of the 0.5 s clip, so halfway from 0 to 100; the tolerance of 0.5 allows for frame
        // rounding.
        Assert.Equal(50, door.X(), 0.5f);
        // About 15 frames of Opening remain, so a limit of 20 also catches an exit that comes too
        // late.
        host.Until(() => door.CurrentState == "Opened", 20);
        Assert.Equal(100, door.X());

        // Opened lasts 1 s per pass and may be left at 0.5 s. The bool turns false at 0.7 s, so at
        // 1.3 s the door is still open; the next exit point is at 1.5 s, and by 1.6 s it is
        // closed.
        host.Seconds(0.7f);
        door.SetBool("open", false);   // past this pass's exit point: it waits for the next pass's
        host.Seconds(0.6f);
        Assert.Equal("Opened", door.CurrentState);
        host.Seconds(0.3f);
        Assert.Equal("Closed", door.CurrentState);

        door.SetTrigger("poke");
        host.Frame();
        // The trigger reads false as soon as its transition is taken.
        Assert.Equal(("Poked", false, 10f), (door.CurrentState, door.GetBool("poke"), door.Transform.LocalRotation));
        host.Until(() => door.CurrentState == "Closed", 20);
        // Had the trigger stayed set, the transition from Any would have poked the door again
        // within these frames.
        host.Frames(30);
        Assert.Equal("Closed", door.CurrentState);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_pose_it_leaves_and_silences_the_outgoing_events()
    {
        _assets.Write("animations/Low.anim.yaml", "length: 0.2\nloop: true\ncurves:\n  - { path: \"\", property: position.x, keys: [ { t: 0, value: 0 } ] }\nevents:\n  - { t: 0.1, method: Tick }\n")
            .Write("animations/High.anim.yaml", "length: 1\nloop: true\ncurves:\n  - { path: \"\", property: position.x, keys: [ { t: 0, value: 100 } ] }\n")
            .Controller("Fader", "states:\n  - { name: Low, clip: Low }\n  - { name: High, clip: High }\n");
        var a = _assets.Animate("Fader", "Fader");
        // Half a second covers two passes of Low and more, which proves that Tick does fire before
        // the fade; the list is then emptied so that only later events count.
        _assets.Host.Frames(30);
        Assert.Contains("Tick", a.Heard());
        a.Heard().Clear();

        a.CrossFade("High", 0.5f);
        _assets.Host.Seconds(0.25f);
        // CurrentState already names the target while the fade is still going on; IsInTransition
        // is what tells the two apart.
        Assert.Equal(("High", true), (a.CurrentState, a.IsInTransition));
        // Halfway through the fade both poses weigh the same: 0.5 × 0 + 0.5 × 100 = 50.
        Assert.Equal(50, a.X(), 0.01f);
        _assets.Host.Seconds(0.3f);

        Assert.Equal((false, 100f), (a.IsInTransition, a.X()));
        // Low would have passed its Tick at least twice during the 0.5 s fade if its events were
        // still heard.
        Assert.Empty(a.Heard());
    }

    [Fact]
    public void Unscaled_animators_keep_moving_at_time_scale_0_and_scaled_ones_wait()
    {
        _assets.Clip("Slide", "length: 1\ncurves:\n  - { path: \"\", property: position.x, keys: [ { t: 0, value: 0 }, { t: 1, value: 100 } ] }\n");
        var scaled = _assets.Animate("Scaled", "Slide");
        var unscaled = _assets.Animate("Unscaled", "Slide");
        unscaled.UseUnscaledTime = true;
        _assets.Engine.Time.TimeScale = 0;

        // The host still steps frames at time scale 0. Only the unscaled animator advances, by
        // half of its 1 s clip, to 50.
        _assets.Host.Seconds(0.5f);

        Assert.Equal(0, scaled.X());
        Assert.Equal(50, unscaled.X(), 0.01f);
    }

    [Fact]
    public void Events_call_the_animated_objects_components_and_a_missing_receiver_is_an_error()
    {
        _assets.Clip("Signals", """
            length: 0.5
            events:
              - { t: 0.1, method: HitWith, arg: 3 }
              - { t: 0.2, method: NobodyListens }
            """);
        var a = _assets.Animate("Signaller", "Signals");
        // A listener on a child, there to show that events reach the components of the animated
        // object and not those below it.
        var child = new SceneObject("Kid", a.SceneObject).AddComponent<AnimListener>();

        _assets.Host.Seconds(0.5f);

        Assert.Equal(new[] { "HitWith(3)" }, a.Heard());
        Assert.Empty(child.Heard);
        // The missing receiver ends up in the log with the method and object names, and does not
        // stop the event before it.
        Assert.True(_assets.Host.Log.Contains("Error: SendMessage NobodyListens has no receiver! (Signaller)"));
    }

    [Fact]
    public void A_curve_whose_child_is_missing_is_logged_once_and_the_others_still_play()
    {
        _assets.Clip("Partial", """
            length: 1
            curves:
              - { path: Ghost, property: position.x, keys: [ { t: 0, value: 5 } ] }
              - { path: "", property: rotation, keys: [ { t: 0, value: 0 }, { t: 1, value: 90 } ] }
            """);
        var a = _assets.Animate("PartialHolder", "Partial");

        _assets.Host.Seconds(0.5f);
        // Playing again and reactivating both make the animator use the clip anew, which must not
        // log the missing child a second time.
        a.Play("Play");
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        _assets.Host.Seconds(0.5f);

        // Reactivating restarted the clip, so only the last 0.5 s count: half of 90 is 45. Without
        // the restart the rotation would have reached 90.
        Assert.Equal(45, a.Transform.LocalRotation, 0.01f);
        Assert.Single(_assets.Host.Log.Lines, l => l.Contains("PartialHolder", StringComparison.Ordinal) && l.Contains("no child 'Ghost'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clip_drives_every_kind_of_property_on_the_object_and_its_children()
    {
        _assets.Art("anim/a", Svg).Art("anim/b", Svg).Clip("Everything", """
            length: 1
            curves:
              - { path: "", property: position, keys: [ { t: 0, value: [0, 0] }, { t: 1, value: [10, 20] } ] }
              - { path: "", property: rotation, keys: [ { t: 0, value: 0 }, { t: 1, value: 90 } ] }
              - { path: "", property: scale, keys: [ { t: 0, value: 1 }, { t: 1, value: 3 } ] }
              - { path: "", property: color, keys: [ { t: 0, value: "#000000ff" }, { t: 1, value: "#ffffff00" } ] }
              - { path: "", property: groupAlpha, keys: [ { t: 0, value: 0 }, { t: 1, value: 1 } ] }
              - { path: "", property: "enabled:AnimListener", keys: [ { t: 0, value: true }, { t: 0.5, value: false } ] }
              - { path: Panel, property: anchoredPosition.y, keys: [ { t: 0, value: 0 }, { t: 1, value: 40 } ] }
              - { path: Panel, property: size, keys: [ { t: 0, value: [100, 100] }, { t: 1, value: [200, 50] } ] }
              - { path: Panel, property: alpha, keys: [ { t: 0, value: 1 }, { t: 1, value: 0 } ] }
              - { path: Panel, property: fillAmount, keys: [ { t: 0, value: 0 }, { t: 1, value: 1 } ] }
              - { path: Panel, property: sprite, keys: [ { t: 0, value: art/anim/a }, { t: 0.5, value: art/anim/b } ] }
              - { path: Panel/Badge, property: active, keys: [ { t: 0, value: false }, { t: 0.5, value: true } ] }
            """);
        var engine = _assets.Engine;
        var root = new SceneObject("Thing", engine);
        // The position curve gives x and y only; this depth of 7 must survive it.
        root.Transform.LocalPosition = new Vector3(0, 0, 7);
        var picture = root.AddComponent<AnimPicture>();
        var group = root.AddComponent<CanvasGroup>();
        var listener = root.AddComponent<AnimListener>();
        var panel = new SceneObject("Panel", root);
        // The curves for anchoredPosition and size need a rect transform.
        panel.Transform.IsRect = true;
        var panelPicture = panel.AddComponent<AnimPicture>();
        var badge = new SceneObject("Badge", panel);
        var a = root.AddComponent<Animator>();
        // Set last, after the components and children that the curves look up by name exist; the
        // check below expects the first pose without a frame.
        a.Controller = engine.Assets.Load<AnimatorController>("animations/Everything");

        Assert.Equal(("anim/a", false, true), (panelPicture.Sprite?.Name, badge.ActiveSelf, listener.Enabled));
        // Three quarters of the clip: numbers are blended, so a scale from 1 to 3 gives 1 + 0.75 ×
        // 2 = 2.5. Sprite, active and enabled cannot be blended and have switched over at their
        // keys at 0.5 s.
        _assets.Host.Seconds(0.75f);

        Near(new Vector4(7.5f, 15, 7, 0), new Vector4(root.Transform.LocalPosition, 0));
        Assert.Equal(67.5f, root.Transform.LocalRotation, 0.01f);
        Near(new Vector4(2.5f, 2.5f, 1, 0), new Vector4(root.Transform.LocalScale, 0));
        var c = picture.Color;
        Near(new Vector4(0.75f, 0.75f, 0.75f, 0.25f), new Vector4(c.R, c.G, c.B, c.A));
        Assert.Equal(0.75f, group.Alpha, 0.001f);
        Assert.False(listener.Enabled);
        Assert.Equal(30, panel.Transform.AnchoredPosition.Y, 0.01f);
        Near(new Vector4(175, 62.5f, 0, 0), new Vector4(panel.Transform.SizeDelta, 0, 0));
        Assert.Equal(0.25f, panelPicture.Color.A, 0.001f);
        Assert.Equal(0.75f, panelPicture.FillAmount, 0.001f);
        Assert.Equal(("anim/b", true), (panelPicture.Sprite?.Name, badge.ActiveSelf));
    }

    [Fact]
    public void A_playing_animator_allocates_nothing_per_frame_even_when_its_clip_fires_events()
    {
        _assets.Clip("Busy", """
            length: 0.7
            loop: true
            curves:
              - { path: "", property: position, keys: [ { t: 0, value: [0, 0], ease: easeInOut }, { t: 0.3, value: [10, 20], ease: easeOutBounce }, { t: 0.7, value: [0, 0] } ] }
              - { path: "", property: scale, keys: [ { t: 0, value: 1, ease: easeOutElastic }, { t: 0.7, value: 2 } ] }
              - { path: "", property: color, keys: [ { t: 0, value: "#ff0000ff" }, { t: 0.7, value: "#0000ff80" } ] }
              - { path: "", property: fillAmount, keys: [ { t: 0, value: 0 }, { t: 0.7, value: 1 } ] }
            events:
              - { t: 0.1, method: Tick }
              - { t: 0.4, method: HitWith, arg: 3 }
            """);
        var o = new SceneObject("Busy", _assets.Engine);
        o.AddComponent<AnimPicture>();
        // EventTally only counts; the strings and growing list of AnimListener would themselves
        // allocate and spoil the measurement.
        var tally = o.AddComponent<EventTally>();
        var a = o.AddComponent<Animator>();
        a.Controller = _assets.Engine.Assets.Load<AnimatorController>("animations/Busy");

        Assert.Equal(0, Allocations.LargestRound(_assets.Host, warmUpFrames: 120));
        // Guards against passing with an animator that stood still: 8 s is 0.3 s into the twelfth
        // pass, where the position key has x at 10.
        Assert.NotEqual(0, a.X());
        // Eleven passes take 7.7 s. The twelfth reaches Tick at 7.8 s but HitWith only at 8.1 s,
        // so about 12 and 11 are due, and the range allows one either way.
        Assert.InRange(tally.Ticks, 11, 12); // 480 frames, 8 s, a loop every 0.7 s
        Assert.Equal(3 * tally.Hits, tally.HitTotal);
        Assert.InRange(tally.Hits, 11, 12);
    }

    /// <summary>
    /// Shorter vectors are padded with zeros by the callers, so one check serves positions, sizes
    /// and colours; the limit is on the distance as a whole, not on each component.
    /// </summary>
    static void Near(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
