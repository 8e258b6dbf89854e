/*
 * Tests finding scene objects by name or path, moving them in the hierarchy and copying whole
 * trees with Instantiate. xUnit makes a new instance of the class for each case, so each has its
 * own TestAssets and engine, ended by Dispose. BuildTree lays out what the lookup tests search,
 * and Template builds the tree that most copy tests duplicate. LifeProbe calls gather in a log
 * that Take reads and empties, so a Take just before a copy throws away the calls of the setup.
 */
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Tests.Scenes;

namespace Brrrista.Platform.Tests.Core;

public sealed class FindAndCopyTests : IDisposable
{
    readonly TestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    // Canvas/PopUps/PopUpRate (inactive), Canvas/Menus (inactive)/Home, Kept (across loads)/Badge
    void BuildTree()
    {
        var e = _assets.Engine;
        var canvas = new SceneObject("Canvas", e);
        var popUps = new SceneObject("PopUps", canvas);
        // Inactive by itself under active parents, unlike Home below, which is hidden only through
        // its parent.
        new SceneObject("PopUpRate", popUps).SetActive(false);
        var menus = new SceneObject("Menus", canvas);
        new SceneObject("Home", menus);
        // Home is never switched off itself, so the case that fails to find it shows that an
        // inactive parent hides its children too.
        menus.SetActive(false);
        var kept = new SceneObject("Kept", e);
        new SceneObject("Badge", kept);
        // Badge must still be found by name and by path although its root is kept across loads.
        SceneObject.DontDestroyOnLoad(kept);
    }

    /// <summary>
    /// A bare name matches at any depth, but a query with a slash starts at a root:
    /// "PopUps/PopUpRate" finds nothing even among inactive objects, because PopUps lies under
    /// Canvas. A leading slash changes nothing for these paths.
    /// </summary>
    [Theory]
    [InlineData("Canvas", false, "Canvas")]
    [InlineData("/Canvas", false, "Canvas")]
    [InlineData("Canvas/PopUps", false, "Canvas/PopUps")]
    [InlineData("/Canvas/PopUps", false, "Canvas/PopUps")]
    [InlineData("PopUps", false, "Canvas/PopUps")]
    [InlineData("PopUpRate", false, null)]
    [InlineData("PopUpRate", true, "Canvas/PopUps/PopUpRate")]
    [InlineData("Canvas/PopUps/PopUpRate", false, null)]
    [InlineData("/Canvas/PopUps/PopUpRate", true, "Canvas/PopUps/PopUpRate")]
    [InlineData("Home", false, null)]
    [InlineData("Canvas/Menus/Home", true, "Canvas/Menus/Home")]
    [InlineData("Badge", false, "Kept/Badge")]
    [InlineData("/Kept/Badge", false, "Kept/Badge")]
    [InlineData("Canvas/Nothing", true, null)]
    [InlineData("Nothing", true, null)]
    [InlineData("PopUps/PopUpRate", true, null)]
    public void Find_looks_up_names_and_paths_from_a_root_active_only_unless_asked(string query, bool includeInactive, string? expected)
    {
        BuildTree();
        var hit = includeInactive ? SceneObject.FindIncludingInactive(query) : SceneObject.Find(query);
        // Comparing the full path shows which object was hit, and a miss gives null, which matches
        // an expected null.
        Assert.Equal(expected, hit?.Path);
    }

    [Fact]
    public void A_destroyed_object_is_not_found_after_the_end_of_the_frame()
    {
        BuildTree();
        var popUps = SceneObject.Find("Canvas/PopUps")!;
        SceneObject.Destroy(popUps);
        // The lookups come after this frame because the test promises removal only by the end of
        // it.
        _assets.Host.Frame();

        Assert.Null(SceneObject.Find("PopUps"));
        // Asking for inactive objects too shows that the child went with its parent, and is not
        // merely hidden.
        Assert.Null(SceneObject.FindIncludingInactive("Canvas/PopUps/PopUpRate"));
        Assert.Null(SceneObject.FindIncludingInactive("PopUpRate"));
        Assert.NotNull(SceneObject.Find("Canvas"));
    }

    [Fact]
    public void Hierarchy_changes_keep_names_paths_sibling_order_and_the_world_place()
    {
        var e = _assets.Engine;
        var a = new SceneObject("A", e);
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new SceneObject("B", e);
        var c = new SceneObject("C", a);
        c.Transform.LocalPosition = new Vector3(1, 1, 0);
        // The parent's scale applies before its offset: 10 + 2 * 1 = 12 and 0 + 2 * 1 = 2.
        Assert.Equal(new Vector3(12, 2, 0), c.Transform.Position);

        c.SetParent(b, worldPositionStays: true);
        Assert.Equal("B/C", c.Path);
        // Had C kept its local (1, 1, 0), it would have moved on losing A's offset and scale; the
        // local values must be worked out anew under B.
        Assert.Equal(new Vector3(12, 2, 0), c.Transform.Position);
        // B is C's parent by now, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => b.SetParent(c));

        var d = new SceneObject("D", b);
        // D was added after C, so without this call C would stay at index 0.
        d.SetAsFirstSibling();
        Assert.Equal(["D", "C"], b.Children.Select(x => x.Name));
        Assert.Equal(1, c.GetSiblingIndex());
    }

    /// <summary>
    /// Builds a tree whose root probe holds each kind of reference a copy must treat differently:
    /// to an object, component or transform inside the tree, which must move to the copy, and to
    /// Outside, a separate root, which must stay as it is.
    /// </summary>
    SceneObject Template()
    {
        var e = _assets.Engine;
        var outside = new SceneObject("Outside", e);
        var root = new SceneObject("Root", e) { Tag = "Thing", Layer = 9 };
        root.Transform.LocalPosition = new Vector3(3, 4, 0);
        var child = new SceneObject("Child", root);
        child.Transform.LocalRotation = 30;
        var rootProbe = root.AddComponent<CloneProbe>();
        var childProbe = child.AddComponent<CloneProbe>();
        rootProbe.Child = child;
        rootProbe.Partner = childProbe;
        rootProbe.Handle = child.Transform;
        rootProbe.Outside = outside;
        rootProbe.Items.Add("cherry");
        rootProbe.Marks = [child, outside];
        // Not zero, so that a copy's reset score can be told from the template's.
        rootProbe.Score = 5;
        rootProbe.OnTap.Calls.Add(new SceneEvent.Call { Target = child, Method = "Ping" });
        rootProbe.OnTap.Calls.Add(new SceneEvent.Call { Target = outside, Method = "Ping" });
        // Stands beside the two stored calls without adding to them: the tests expect exactly two
        // targets in Calls.
        rootProbe.OnTap.AddListener(() => { });
        // Closes a circle between the two probes, so a copy has to resolve references in both
        // directions.
        childProbe.Partner = rootProbe;
        return root;
    }

    [Fact]
    public void Instantiate_copies_the_tree_points_inner_references_at_the_copies_and_shares_no_list()
    {
        var template = Template();
        var holder = new SceneObject("Holder", _assets.Engine);
        var copy = SceneObject.Instantiate(template, holder);

        var original = template.GetComponent<CloneProbe>()!;
        var probe = copy.GetComponent<CloneProbe>()!;
        var copiedChild = copy.FindChild("Child")!;
        // The holder shows up only in the path; name, tag and layer come from the template.
        Assert.Equal(("Root", "Thing", 9, "Holder/Root"), (copy.Name, copy.Tag, copy.Layer, copy.Path));
        Assert.Equal(new Vector3(3, 4, 0), copy.Transform.LocalPosition);
        Assert.Equal(30, copiedChild.Transform.LocalRotation);
        // Identity is checked, since the template's child has the same name and would pass a
        // comparison by name.
        Assert.Same(copiedChild, probe.Child);
        Assert.Same(copiedChild.GetComponent<CloneProbe>(), probe.Partner);
        Assert.Same(probe, probe.Partner!.Partner);
        Assert.Same(copiedChild.Transform, probe.Handle);
        Assert.Same(original.Outside, probe.Outside);
        Assert.Equal([copiedChild, original.Outside!], probe.Marks);
        // The template's own collection must still point at its own child: pointing the copy's
        // entries elsewhere must not write into a shared collection.
        Assert.Equal([template.FindChild("Child")!, original.Outside!], original.Marks);

        Assert.Equal([copiedChild, original.Outside!], probe.OnTap.Calls.Select(c => c.Target));
        Assert.Equal([template.FindChild("Child")!, original.Outside!], original.OnTap.Calls.Select(c => c.Target));

        Assert.NotSame(original.Items, probe.Items);
        // A change made through the copy would show in the template if the two shared the list.
        probe.Items.Add("lime");
        Assert.Equal(["cherry"], original.Items);
    }

    [Fact]
    public void A_copy_resets_its_runtime_state_on_itself_and_wakes_like_a_new_object()
    {
        var template = Template();
        template.AddComponent<LifeProbe>().Label = "Template";
        _assets.Take();

        var copy = SceneObject.Instantiate(template, new SceneObject("Holder", _assets.Engine));
        var probe = copy.GetComponent<CloneProbe>()!;
        var life = copy.GetComponent<LifeProbe>()!;
        // Set only after Instantiate has returned, so Awake and OnEnable are logged under the
        // template's label and the later Start under this one.
        life.Label = "Copy";

        Assert.Equal(0, probe.Score);
        Assert.Equal(5, template.GetComponent<CloneProbe>()!.Score);
        // The text names the holder, so the copy already had its parent when this was written.
        Assert.Equal("Root under Holder", probe.CopiedOn);
        Assert.Equal("", template.GetComponent<CloneProbe>()!.CopiedOn);
        Assert.Equal(["Template.Awake", "Template.OnEnable"], _assets.Take()); // the copy's own calls: it took the template's label
        _assets.Host.Frame();
        Assert.Contains("Copy.Start", _assets.Take());
    }

    [Fact]
    public void A_copy_of_an_inactive_template_stays_asleep_until_activated()
    {
        var template = new SceneObject("Template", _assets.Engine);
        template.AddComponent<LifeProbe>();
        // Switched off after the probe has woken; the Take below drops those calls, so what
        // follows can come only from the copy.
        template.SetActive(false);
        _assets.Take();

        var copy = SceneObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(_assets.Take());
        copy.SetActive(true);
        // Awake arrives together with OnEnable, so it was held back while the copy was inactive
        // and not skipped.
        Assert.Equal(["Template.Awake", "Template.OnEnable"], _assets.Take());
    }

    [Fact]
    public void A_filtered_copy_leaves_out_what_the_filter_drops_and_nothing_dropped_wakes()
    {
        var template = Template(); // Root (CloneProbe) / Child (CloneProbe)
        template.AddComponent<LifeProbe>().Label = "Dropped";
        // This probe goes because its whole object is dropped, the one on the root because its
        // component is.
        new SceneObject("LeftOut", template).AddComponent<LifeProbe>().Label = "LeftOut";
        _assets.Take();
        var heard = new List<string>();

        var copy = SceneObject.Instantiate(template, null, new CopyFilter(
            KeepObject: o => o.Name != "LeftOut",
            KeepComponent: c => c is not LifeProbe,
            Copied: (original, twin) => heard.Add($"{original.Path} > {twin.Name}")));

        Assert.Equal(["Child"], copy.Children.Select(c => c.Name));
        Assert.Null(copy.GetComponent<LifeProbe>());
        Assert.Same(copy.FindChild("Child"), copy.GetComponent<CloneProbe>()!.Child); // inner references still point at the copies
        // A probe that was first copied and then removed would have logged its Awake here.
        Assert.Empty(_assets.Take());
        // LeftOut has no entry, so the callback hears of kept objects only.
        Assert.Equal(["Root > Root", "Root/Child > Child"], heard); // parents first
    }
}
