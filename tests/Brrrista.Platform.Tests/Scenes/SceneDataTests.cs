/*
 * Checks how scene and prefab YAML becomes live objects: typed fields, references by path, prefab
 * instances with changes, events, and errors that name the place of the fault. A test writes its
 * YAML through TestAssets, builds it with LoadSceneNow or InstantiatePrefab, and reads the result
 * back, largely through Find and Probe. Those two use a static lookup that takes no engine, so
 * they come after a use of _assets.Engine, which makes the test's own engine the current one.
 * RefProbe supplies fields of many types to fill, and MessageProbe records the calls it gets.
 */
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Tests.Core;

namespace Brrrista.Platform.Tests.Scenes;

public sealed class SceneDataTests : IDisposable
{
    /// <summary>
    /// Belongs to one test, as xUnit makes a new instance for each. The engine behind it starts on
    /// first use.
    /// </summary>
    readonly TestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Looks among inactive objects too, since a test below builds Panel with "active: false". A
    /// missing object throws with its path, so the failure says which one was not found.
    /// </summary>
    static SceneObject Find(string path) => SceneObject.FindIncludingInactive(path) ?? throw new InvalidOperationException($"no {path}");

    /// <summary>
    /// The "!" only silences the compiler and checks nothing, so use this on objects known to carry
    /// a RefProbe.
    /// </summary>
    static RefProbe Probe(string path) => Find(path).GetComponent<RefProbe>()!;

    /// <summary>
    /// "Number" and "speed" stand side by side in the data on purpose: both spellings have to reach
    /// the properties Number and Speed.
    /// </summary>
    [Fact]
    public void Object_keys_and_field_values_are_read_by_type_in_either_case_of_the_first_letter()
    {
        // Holder's slots name /Panel, which is written further down and is inactive, so a
        // reference must be resolved after the objects of the scene exist, not while reading from
        // top to bottom.
        _assets.Scene("Values", """
            objects:
              - name: Holder
                tag: MainCamera
                layer: UI
                transform: { position: [1, 2, 3], rotation: 45, scale: [2, 3] }
                components:
                  - CanvasGroup: { alpha: 0.5 }
                  - RefProbe:
                      Number: 4
                      speed: 2.5
                      text: "hello: world"
                      flag: true
                      offset: [1, -2]
                      tint: "#ff000080"
                      group: /Holder
                      place: /Holder
                      numbers: [3, 1, 2]
                      slots: [/Panel, /Holder]
                      day: friday
                      enabled: false
              - name: Twins
                components:
                  - RefProbe: { number: 1 }
                  - RefProbe: { number: 2 }
              - name: Panel
                active: false
                rect: { anchorMin: [0, 0], anchorMax: [1, 0.5], pivot: [0, 1], position: [10, 20], size: [-20, 40] }
            """);
        _assets.Engine.Scenes.LoadSceneNow("Values");

        var holder = Find("Holder");
        var p = holder.GetComponent<RefProbe>()!;
        // The layer is given by name in the data and read back as a number: UI is 5.
        Assert.Equal(("MainCamera", 5), (holder.Tag, holder.Layer));
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.LocalPosition);
        Assert.Equal(45, holder.Transform.LocalRotation);
        // Two numbers are enough for a scale; z then stays 1, so [2, 3] becomes (2, 3, 1).
        Assert.Equal(new Vector3(2, 3, 1), holder.Transform.LocalScale);
        Assert.Equal((4, 2.5f, "hello: world", true), (p.Number, p.Speed, p.Text, p.Flag));
        Assert.Equal(new Vector2(1, -2), p.Offset);
        // The last two hex digits are the alpha: 0x80 is 128, and 128 / 255 is about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Tint);
        // The type of the field decides what a path yields. The same /Holder gives the CanvasGroup
        // here and the Transform for Place below.
        Assert.Same(holder.GetComponent<CanvasGroup>(), p.Group);
        Assert.Equal(0.5f, p.Group!.Alpha);
        Assert.Same(holder.Transform, p.Place);
        Assert.Equal([3, 1, 2], p.Numbers);
        Assert.Equal([Find("Panel"), holder], p.Slots);
        Assert.Equal(DayOfWeek.Friday, p.Day);
        Assert.False(p.Enabled);
        // Compares "" with "" when Awake has recorded something, and otherwise with "no Awake", so
        // that the failure message explains itself.
        Assert.Equal("", p.SeenInAwake.Length > 0 ? "" : "no Awake"); // a disabled component still wakes

        // Two entries of one type on a plain object make two components in the order written.
        // Merging into an existing component is what happens on prefab instances, tested further
        // down.
        Assert.Equal([1, 2], Find("Twins").Components.OfType<RefProbe>().Select(r => r.Number));

        var panel = Find("Panel").Transform;
        Assert.False(panel.SceneObject.ActiveSelf);
        // It is the "rect" key that makes this a rect transform; Holder's "transform" key sets
        // position, rotation and scale instead.
        Assert.True(panel.IsRect);
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 1)), (panel.AnchorMin, panel.AnchorMax, panel.Pivot));
        // In a rect, "position" fills AnchoredPosition and "size" fills SizeDelta, which may be
        // negative, as the -20 here.
        Assert.Equal((new Vector2(10, 20), new Vector2(-20, 40)), (panel.AnchoredPosition, panel.SizeDelta));
    }

    /// <summary>
    /// Writes the prefab that several tests build on, with one example of each relative path. "~/"
    /// starts at the prefab's root, a bare name at the object itself, and ".." goes to the parent.
    /// Label's "../../Title" climbs from Label to Body to Panel and then down to Title. Changing a
    /// name or number here changes what those tests expect.
    /// </summary>
    void PanelPrefab() => _assets.Prefab("Panel", """
        object:
          name: Panel
          rect: { size: [100, 50] }
          components:
            - RefProbe: { number: 1, text: from the prefab, target: ~/Body/Label, peer: Title }
          children:
            - name: Title
              components:
                - RefProbe: { number: 2, target: ../Body }
            - name: Body
              children:
                - name: Label
                  components:
                    - RefProbe: { number: 3, target: "~/", peer: ../../Title }
        """);

    [Fact]
    public void A_prefab_instance_takes_overrides_merged_components_appended_children_and_changes_by_path()
    {
        PanelPrefab();
        // The first instance uses the ways of changing a prefab together: keys of its own, a
        // component to merge, a child to append, and "set" entries addressed by path. The second
        // changes nothing and names the same prefab by its folder path.
        _assets.Scene("Panels", """
            objects:
              - prefab: Panel
                name: Left
                rect: { size: [300, 60] }
                components:
                  - RefProbe: { number: 10 }
                children:
                  - name: Extra
                set:
                  Body/Label:
                    components:
                      - RefProbe: { number: 30 }
                  Title:
                    name: Heading
              - prefab: prefabs/Panel
            """);
        _assets.Engine.Scenes.LoadSceneNow("Panels");

        var left = Find("Left");
        // Assert.Single is the proof of merging: the instance's RefProbe did not become a second
        // component. Number comes from the instance, and Text, which it leaves out, from the
        // prefab.
        var probe = Assert.Single(left.Components.OfType<RefProbe>());
        Assert.Equal((10, "from the prefab"), (probe.Number, probe.Text));
        Assert.Equal(new Vector2(300, 60), left.Transform.SizeDelta);
        // A rename through "set" keeps the child's place, and the instance's own child comes after
        // those of the prefab.
        Assert.Equal(["Heading", "Body", "Extra"], left.Children.Select(c => c.Name));
        Assert.Equal(30, Probe("Left/Body/Label").Number);
        Assert.Same(Find("Left/Body/Label"), probe.Target);
        // The prefab says "peer: Title", yet this instance has renamed Title to Heading. The
        // reference still arrives, so a rename in an instance must not break the paths written
        // inside the prefab.
        Assert.Same(Probe("Left/Heading"), probe.Peer);
        Assert.Same(Find("Left/Body"), Probe("Left/Heading").Target);
        // "~/" means the root of this instance, whatever its name: here Left, and Panel for the
        // second one below.
        Assert.Same(left, Probe("Left/Body/Label").Target);
        Assert.Same(Probe("Left/Heading"), Probe("Left/Body/Label").Peer);

        // The second instance still has the prefab's 1 and 3, which shows that the changes made to
        // Left did not leak into the prefab.
        var plain = Find("/Panel");
        Assert.Equal((1, 3), (plain.GetComponent<RefProbe>()!.Number, Probe("Panel/Body/Label").Number));
        Assert.Same(plain, Probe("Panel/Body/Label").Target);
        Assert.Same(Find("Panel/Body/Label"), plain.GetComponent<RefProbe>()!.Target);
    }

    [Fact]
    public void A_prefab_made_from_another_builds_that_one_then_its_own_changes_which_an_instance_can_change_again()
    {
        PanelPrefab();
        // Adds a MessageProbe to the inherited Label, and an event on the same object that calls
        // it. So "set" must be able to add components as well as merge them, and "~/Body/Label"
        // must resolve from SidePanel's root.
        _assets.Prefab("SidePanel", """
            object:
              prefab: Panel
              name: SidePanel
              components:
                - RefProbe: { number: 7, target: "~/Body" }
              set:
                Body/Label:
                  components:
                    - MessageProbe: {}
                    - RefProbe:
                        number: 8
                        onTap: [ { target: "~/Body/Label", method: Ping } ]
            """);
        // Label's number is now written on three levels, 3 in Panel, 8 in SidePanel and 9 in the
        // instance called Other, and the outermost has to win.
        _assets.Scene("Sides", """
            objects:
              - prefab: SidePanel
              - prefab: SidePanel
                name: Other
                set:
                  Body/Label:
                    components:
                      - RefProbe: { number: 9 }
            """);
        _assets.Engine.Scenes.LoadSceneNow("Sides");

        var side = Find("SidePanel");
        Assert.Equal(["Title", "Body"], side.Children.Select(c => c.Name));
        Assert.Equal((7, "from the prefab"), (side.GetComponent<RefProbe>()!.Number, side.GetComponent<RefProbe>()!.Text));
        Assert.Same(Find("SidePanel/Body"), side.GetComponent<RefProbe>()!.Target);
        // SidePanel replaces the target but does not mention the peer, so the peer from Panel has
        // to survive the merge.
        Assert.Same(Probe("SidePanel/Title"), side.GetComponent<RefProbe>()!.Peer);
        Assert.Equal(8, Probe("SidePanel/Body/Label").Number);
        Probe("SidePanel/Body/Label").OnTap.Invoke();
        Assert.Equal(["Ping"], Find("SidePanel/Body/Label").GetComponent<MessageProbe>()!.Got);
        // Other changes only the Label, so its root keeps the 7 from SidePanel.
        Assert.Equal((9, 7), (Probe("Other/Body/Label").Number, Find("Other").GetComponent<RefProbe>()!.Number));
    }

    [Fact]
    public void A_prefab_made_at_run_time_resolves_its_own_paths_and_absolute_ones_into_the_loaded_scenes()
    {
        PanelPrefab();
        // Both paths begin with "/", so they are looked up from the roots of what is loaded and
        // not inside the prefab. /Board is in the Stage scene and /Services is made by code below.
        _assets.Prefab("Piece", """
            object:
              name: Piece
              components:
                - RefProbe: { target: /Board/Slot, peer: /Services }
            """);
        _assets.Scene("Stage", """
            objects:
              - name: Board
                children:
                  - name: Slot
            """);
        var services = _assets.Add<RefProbe>("Services");
        // Services exists before Stage is loaded and must be marked to survive that load, or the
        // prefab's /Services would have nothing to find.
        SceneObject.DontDestroyOnLoad(services.SceneObject);
        _assets.Engine.Scenes.LoadSceneNow("Stage");

        var piece = _assets.Engine.Scenes.InstantiatePrefab("Piece", Find("Board/Slot"));
        // Without a parent argument the new object is not placed under Board. The "~/" path in it
        // must still lead to its own Label.
        var panel = _assets.Engine.Scenes.InstantiatePrefab("Panel");

        Assert.Equal("Board/Slot/Piece", piece.Path);
        Assert.Same(Find("Board/Slot"), piece.GetComponent<RefProbe>()!.Target);
        Assert.Same(services, piece.GetComponent<RefProbe>()!.Peer);
        // The probe has recorded its Awake by the time InstantiatePrefab returns, with no frame
        // run in between.
        Assert.NotEqual("", piece.GetComponent<RefProbe>()!.SeenInAwake);
        Assert.Same(panel.FindChild("Body/Label"), panel.GetComponent<RefProbe>()!.Target);
    }

    [Fact]
    public void Events_call_their_targets_methods_by_name_with_their_argument_and_code_listeners_after()
    {
        // One argument is a plain number, one a quoted text and one is left out, to cover the ways
        // an entry can be written.
        _assets.Scene("Events", """
            objects:
              - name: Button
                components:
                  - RefProbe:
                      onTap:
                        - { target: /Receiver, method: Secret, arg: 4 }
                        - { target: /Receiver, method: Say, arg: '12' }
                        - { target: /Receiver, method: Ping }
              - name: Receiver
                components:
                  - MessageProbe: {}
                  - OtherMessageProbe: {}
            """);
        _assets.Engine.Scenes.LoadSceneNow("Events");
        var tap = Probe("Button").OnTap;
        var order = new List<string>();
        tap.AddListener(() => order.Add("listener"));

        tap.Invoke();

        // The calls arrive in the order of the entries in the data.
        Assert.Equal(["Secret 4", "Say 12", "Ping"], Find("Receiver").GetComponent<MessageProbe>()!.Got);
        // Ping exists on both components of Receiver, so one entry makes two calls, one on each.
        Assert.Equal(["Other Ping"], Find("Receiver").GetComponent<OtherMessageProbe>()!.Got);
        Assert.Equal(["listener"], order);
    }

    /// <summary>
    /// Pairs a piece of the expected message with a prefab that has one fault. The "#&lt;" mark
    /// stands on the line that the error must name; to YAML it is a comment, so it does not alter
    /// the data, but it needs a space before it. A new row needs exactly one mark, since the test
    /// takes the first it finds.
    /// </summary>
    public static TheoryData<string, string> BadData => new()
    {
        { "unknown component type", """
            object:
              name: X
              components:
                - NoSuchThing: {}        #<
            """ },
        { "has no field", """
            object:
              name: X
              components:
                - RefProbe:
                    number: 1
                    colour: red          #<
            """ },
        { "is not a whole number", """
            object:
              name: X
              components:
                - RefProbe: { number: many }   #<
            """ },
        { "expected a list of 2 numbers", """
            object:
              name: X
              components:
                - RefProbe:
                    offset: [1, 2, 3]    #<
            """ },
        { "is not one of", """
            object:
              name: X
              components:
                - RefProbe: { day: someday }   #<
            """ },
        { "no object at path '/Nowhere/X'", """
            object:
              name: X
              components:
                - RefProbe:
                    target: /Nowhere/X   #<
            """ },
        { "no object at path 'Missing'", """
            object:
              name: X
              children:
                - name: Y
                  components:
                    - RefProbe: { peer: Missing }   #<
            """ },
        { "has no RefProbe", """
            object:
              name: X
              children:
                - name: Y
              components:
                - RefProbe:
                    peer: Y              #<
            """ },
        { "prefab 'Ghost' does not exist", """
            object:
              name: X
              children:
                - prefab: Ghost          #<
            """ },
        { "has a method 'Explode'", """
            object:
              name: X
              components:
                - MessageProbe: {}
                - RefProbe:
                    onTap:
                      - { target: "~/", method: Explode }   #<
            """ },
        { "an event argument is a single value", """
            object:
              name: X
              components:
                - MessageProbe: {}
                - RefProbe:
                    onTap:
                      - { target: "~/", method: Ping, arg: [1, 2] }   #<
            """ },
        { "unknown object key", """
            object:
              name: X
              colour: red                #<
            """ },
        { "expected a field name", """
            object:
              name: X
              [a, b]: red                #<
            """ },
        { "expected a field name", """
            object:
              name: X
              components:
                - RefProbe:
                    { [x]: 1 }           #<
            """ },
        { "prefab 'Panel' has no child", """
            object:
              name: X
              children:
                - prefab: Panel
                  set:
                    Nowhere:             #<
                      name: Y
            """ },
    };

    /// <summary>
    /// Runs once for each row of BadData and checks the message, the position and that the failed
    /// build is undone.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_fails_naming_the_file_and_the_line_and_leaves_nothing_behind(string expected, string yaml)
    {
        // Needed by the row that addresses a missing child of Panel; without the prefab that row
        // would fail for another reason.
        PanelPrefab();
        var name = "Bad" + Guid.NewGuid().ToString("N")[..8];
        _assets.Prefab(name, yaml);
        var line = Array.FindIndex(yaml.Split('\n'), l => l.Contains("#<")) + 1;
        // A parent gives a half-built prefab a place to be left behind, so that the check for
        // empty children below means something.
        var parent = new SceneObject("Parent", _assets.Engine);

        var e = Assert.Throws<SceneDataException>(() => _assets.Engine.Scenes.InstantiatePrefab(name, parent));

        Assert.Contains(expected, e.Message);
        Assert.Equal(($"prefabs/{name}.yaml", (long)line), (e.File, e.Line));
        Assert.StartsWith($"prefabs/{name}.yaml:{line}: ", e.Message);
        Assert.Empty(parent.Children);
        // The parent is the only root left, so nothing of the failed build remains beside it in
        // the scene either.
        Assert.Equal([parent], _assets.Engine.Scenes.ActiveScene.Roots);
    }

    // Built as they are written, such prefabs would never end.
    [Theory]
    [InlineData("Ring", "prefabs/Loop.yaml", 4)]         // Ring holds Loop, which is made from Panel and holds Ring again
    [InlineData("Mirror", "prefabs/Mirror.yaml", 2)]     // Mirror is made from itself
    public void A_prefab_that_contains_itself_fails_where_the_circle_closes(string prefab, string file, long line)
    {
        // Both rows write the same prefabs, and just the one named by the row is built.
        PanelPrefab();
        _assets.Prefab("Loop", "object:\n  prefab: Panel\n  children:\n    - prefab: Ring\n");
        _assets.Prefab("Ring", "object:\n  name: Ring\n  children:\n    - prefab: Loop\n");
        _assets.Prefab("Mirror", "object:\n  prefab: Mirror\n");

        var e = Assert.Throws<SceneDataException>(() => _assets.Engine.Scenes.InstantiatePrefab(prefab));

        // The error belongs to the entry that closes the circle, not to the prefab asked for:
        // building Ring fails at "- prefab: Ring", the fourth line of Loop.
        Assert.Equal((file, line), (e.File, e.Line));
        Assert.Contains("contains itself", e.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_picture_fails_only_in_strict_mode_otherwise_a_placeholder_stands_in(bool strict)
    {
        _assets.Prefab("Picture", """
            object:
              name: Picture
              components:
                - RefProbe: { picture: art/nowhere/none }
            """);
        // Set before the build, because the same data is either an error or a log line depending
        // on it.
        _assets.Engine.Scenes.Strict = strict;

        if (strict)
        {
            var e = Assert.Throws<SceneDataException>(() => _assets.Engine.Scenes.InstantiatePrefab("Picture"));
            // The picture is named on the fourth line of the prefab. The L makes the number a
            // long, the type of e.Line.
            Assert.Equal(("prefabs/Picture.yaml", 4L), (e.File, e.Line));
            Assert.Contains("art/nowhere/none", e.Message);
        }
        else
        {
            var made = _assets.Engine.Scenes.InstantiatePrefab("Picture");
            Assert.NotNull(made.GetComponent<RefProbe>()!.Picture);
            // Even when a placeholder is used, the log must carry the same file and line that
            // strict mode puts in its exception.
            Assert.Contains(_assets.Host.Log.Lines, l => l.Contains("prefabs/Picture.yaml:4:", StringComparison.Ordinal) && l.Contains("art/nowhere/none", StringComparison.Ordinal));
        }
    }

    // The parser reports some faults far from their cause (a tab at the start of the file), one without any
    // position (a bracket left open before more lines): each is named where the fault is.
    [Theory]
    [InlineData("object:\n  name: X\n  components:\n\t  - RefProbe: {}\n", 4, 1, "not valid YAML")]
    [InlineData("object:\n  name: X\n  children:\n    - name: Y\n  \t  components: []\n", 5, 3, "not valid YAML")]
    [InlineData("object:\n  name: X\n  components:\n    - RefProbe:\n        slots: [/A/B\n  children: []\n", 5, 16, "'[' is never closed")]
    [InlineData("object:\n  name: X\n  components:\n    - RefProbe: { number: 1\n  children: []\n", 4, 17, "'{' is never closed")]
    [InlineData("object:\n  name: X\n  components:\n    - RefProbe: { slots: [/A/B }\n", 4, 26, "'[' is never closed")]
    [InlineData("object:\n  name: X\n  components:\n    - RefProbe: { slots: [/A/B\n", 4, 26, "'[' is never closed")]
    [InlineData("object:\n  name: X\n  components:\n    - RefProbe: { slots: [\"[\", /A] }\n  children: [{ name: Y\n", 5, 14, "'{' is never closed")]
    public void A_fault_in_the_text_is_reported_at_its_own_line_and_column(string yaml, long line, long column, string what)
    {
        _assets.Prefab("Faulty", yaml);

        var e = Assert.Throws<SceneDataException>(() => _assets.Engine.Scenes.InstantiatePrefab("Faulty"));

        // Columns count from 1, and a tab is one column. In "        slots: [/A/B" eight spaces,
        // "slots:" and a space come first, so the bracket is at 16. With several brackets open the
        // innermost is named: in "  children: [{ name: Y" that is the "{" at 14, not the "[" at
        // 13. The quoted "[" in that same row is text and must not be counted.
        Assert.Equal((line, column), (e.Line, e.Column));
        // The message repeats the position as file, line and column, so it has to agree with the
        // properties checked above.
        Assert.StartsWith($"prefabs/Faulty.yaml:{line}:{column}: not valid YAML", e.Message);
        Assert.Contains(what, e.Message);
    }
}
