/*
 * Checks how animation curves are sampled and how clip and controller YAML turns into runtime
 * objects. The first two tests build curves in code; the other two write YAML through TestAssets,
 * load it with the engine's asset store and inspect the result or the exception. The files must be
 * written before the load that reads them. xUnit constructs the class anew for each test case and
 * disposes it afterwards, so no case sees another's files or engine.
 */
using Brrrista.Platform.Animation;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Tests.Scenes;

namespace Brrrista.Platform.Tests.Animation;

public sealed class ClipDataTests : IDisposable
{
    readonly TestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    // A 0 → 10 segment over one second eased by its first key, sampled at a time.
    [Theory]
    [InlineData(EaseType.Linear, 0.25f, 2.5f)]
    [InlineData(EaseType.Step, 0.99f, 0f)]
    [InlineData(EaseType.Step, 1f, 10f)]
    [InlineData(EaseType.EaseIn, 0.5f, 1.25f)]
    [InlineData(EaseType.EaseOut, 0.5f, 8.75f)]
    [InlineData(EaseType.EaseInOut, 0.25f, 0.625f)]
    [InlineData(EaseType.EaseInOut, 0.75f, 9.375f)]
    [InlineData(EaseType.EaseOutBack, 0.8f, 10.4645f)]
    [InlineData(EaseType.EaseInBack, 0.2f, -0.4645f)]
    [InlineData(EaseType.EaseOutBounce, 0.5f, 7.65625f)]
    [InlineData(EaseType.EaseOutElastic, 0.5f, 10.15625f)]
    [InlineData(EaseType.EaseOutElastic, -1f, 0f)]
    [InlineData(EaseType.EaseOutBounce, 2f, 10f)]
    public void A_segment_follows_the_ease_of_the_key_it_starts_at_and_holds_outside_the_keys(EaseType ease, float t, float expected)
    {
        // A single-number property is read back from X. EaseIn is cubic, so halfway gives 10 ×
        // 0.5³ = 1.25, and EaseOut mirrors it to 10 - 1.25 = 8.75.
        var curve = new AnimationCurve("", "position.x", new Keyframe(0, 0f, ease), new Keyframe(1, 10f));

        // The back-ease expectations are rounded to four decimals, so the comparison needs a
        // tolerance.
        Assert.Equal(expected, curve.Sample(t).X, 0.001f);
    }

    [Fact]
    public void Each_segment_uses_its_own_ease_and_equal_key_times_jump()
    {
        // Two keys share time 2, which makes a segment of zero length from 20 to 50. A sample at
        // exactly 2 must take the later key.
        var curve = new AnimationCurve("", "rotation",
            new Keyframe(0, 0f), new Keyframe(1, 10f, EaseType.EaseIn), new Keyframe(2, 20f), new Keyframe(2, 50f), new Keyframe(3, 60f));

        Assert.Equal(5f, curve.Sample(0.5f).X, 0.001f);
        // Halfway through the second segment its own EaseIn applies: 10 + 10 × 0.5³ = 11.25, where
        // a linear segment would give 15.
        Assert.Equal(11.25f, curve.Sample(1.5f).X, 0.001f);
        Assert.Equal(50f, curve.Sample(2f).X, 0.001f);
        // The last segment starts from the later key at time 2, so its middle is (50 + 60) / 2 =
        // 55.
        Assert.Equal(55f, curve.Sample(2.5f).X, 0.001f);
    }

    [Fact]
    public void Data_files_load_by_animation_name_and_events_come_sorted_with_their_arguments()
    {
        // The clip and the controller share the base name Wave, so the type asked for in Load has
        // to pick the right file. The color keys use both notations, a hex string and a list of
        // four numbers.
        _assets.Write("animations/Wave.anim.yaml", """
            length: 2
            loop: true
            curves:
              - path: Arm/Hand
                property: color
                keys:
                  - { t: 0, value: "#ff000080", ease: easeOutBack }
                  - { t: 2, value: [0, 0, 1, 1] }
            events:
              - { t: 1.5, method: Late, arg: "7" }
              - { t: 0.5, method: Early, arg: 3 }
              - { t: 1, method: Plain }
            """).Controller("Wave", """
            parameters:
              - { name: waving, type: bool, default: true }
              - { name: count, type: int, default: 2 }
            defaultState: Up
            states:
              - { name: Down, clip: Wave }
              - { name: Up, clip: animations/Wave, speed: 2 }
            transitions:
              - { from: Any, to: Down, conditions: [ { param: count, mode: greater, value: 3 } ], duration: 0.25 }
            """);
        var assets = _assets.Engine.Assets;

        var clip = assets.Load<AnimationClip>("animations/Wave");
        var controller = assets.Load<AnimatorController>("animations/Wave");

        Assert.Equal(("animations/Wave", 2f, true), (clip.Name, clip.Length, clip.Loop));
        var curve = Assert.Single(clip.Curves);
        Assert.Equal(("Arm/Hand", AnimatedProperty.Color, 4), (curve.Path, curve.Property, curve.Dimension));
        // The last hex pair is the alpha: 0x80 is 128 of 255, and it lands in W.
        Assert.Equal(128 / 255f, curve.Sample(0).W, 0.001f);
        // Sorting by time gives 0.5, 1, 1.5. The quoted "7" stays a string, the bare 3 becomes an
        // int and a missing argument is null.
        Assert.Equal(new (string, object?)[] { ("Early", 3), ("Plain", null), ("Late", "7") }, clip.Events.Select(e => (e.Method, e.Argument)));
        // DefaultState is an index into States, resolved from the name; here it is 1 and not the
        // first state.
        Assert.Equal("Up", controller.States[controller.DefaultState].Name);
        // Same instance, not just equal data: the state's clip reference and the direct load must
        // share one loaded clip.
        Assert.Same(clip, controller.States[1].Clip);
        // Parameter defaults are held as floats whatever their declared type, so true becomes 1.
        Assert.Equal(new[] { 1f, 2f }, controller.Parameters.Select(p => p.Default));
        Assert.Equal(0.25f, controller.Transitions[0].Duration);
    }

    [Theory]
    [InlineData("anim", "length: 1\ncurves:\n  - path: \"\"\n    property: wobble\n    keys: [ { t: 0, value: 1 } ]", 4, "unknown property 'wobble'")]
    [InlineData("anim", "length: 1\ncurves:\n  - { path: \"\", property: rotation, keys: [ { t: 0, value: 1, ease: wobbly } ] }", 3, "unknown ease 'wobbly'")]
    [InlineData("anim", "length: 1\ncurves:\n  - path: \"\"\n    property: rotation\n    keys:\n      - { t: 0.5, value: 1 }\n      - { t: 0.2, value: 2 }", 7, "time order")]
    [InlineData("anim", "length: 1\ncurves:\n  - { path: \"\", property: anchoredPosition, keys: [ { t: 0, value: 5 } ] }", 3, "expected a list [x, y]")]
    [InlineData("anim", "length: 1\nevents:\n  - { t: 2, method: Late }", 3, "outside the clip")]
    [InlineData("anim", "loop: true", 1, "needs a 'length'")]
    [InlineData("controller", "states:\n  - { name: A, clip: Ok }\ntransitions:\n  - { from: A, to: B, exitTime: 1 }", 4, "transition to 'B': no such state")]
    [InlineData("controller", "states:\n  - { name: A, clip: Ok }\n  - { name: B, clip: Ok }\ntransitions:\n  - { from: A, to: B, conditions: [ { param: nope } ] }", 5, "'nope', which is not a parameter")]
    [InlineData("controller", "states:\n  - { name: A, clip: Ok }\n  - { name: B, clip: Ok }\ntransitions:\n  - { from: A, to: B }", 5, "neither conditions nor an exit time")]
    [InlineData("controller", "states:\n  - { name: A, clip: Missing }", 2, "animation 'Missing' does not exist")]
    [InlineData("controller", "defaultState: Z\nstates:\n  - { name: A, clip: Ok }", 1, "default state 'Z'")]
    public void Broken_data_names_the_file_and_line(string kind, string yaml, int line, string fragment)
    {
        // The Ok clip is written for each case, so controller cases that refer to it fail only for
        // the mistake under test. A length alone makes a valid clip.
        _assets.Write("animations/Ok.anim.yaml", "length: 1\n").Write($"animations/Broken.{kind}.yaml", yaml);
        var assets = _assets.Engine.Assets;

        var e = Assert.Throws<SceneDataException>(() =>
        {
            // The kind serves twice, as part of the file name and as the choice of type to load; a
            // new kind needs a branch here.
            if (kind == "anim") assets.Load<AnimationClip>("animations/Broken");
            else assets.Load<AnimatorController>("animations/Broken");
        });

        // The exception names the file with its extensions, although Load was given the bare name.
        Assert.Equal(($"animations/Broken.{kind}.yaml", (long)line), (e.File, e.Line));
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
    }
}
