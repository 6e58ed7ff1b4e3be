/*
 * Copies object trees with EngineObject.Instantiate and checks what the copy shares with its
 * source and what it gets for itself. BuildTree makes a small window whose Holder refers to
 * itself, to its child and to an object outside, both directly and through collections. References
 * into the tree must be redirected to the copy, while references out of it must stay as they are.
 * The same tree is copied once from a registered template and once from a live scene object, and
 * the last tests cover a list that can't be copied and resource paths with nothing behind them.
 */
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Platform.Tests;

public class CopyTests
{
    /// <summary>
    /// Each field stands for a kind of value the copy treats in its own way: references inside and
    /// outside the tree, lists and dictionaries that get filled, a set that doesn't, and plain
    /// values. A new copying rule needs a field here and a value in BuildTree.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Child;
        public Holder? Self;
        public Transform? Outside;
        public List<GameObject> Items = new();
        public Dictionary<string, GameObject> ByName = new();
        public HashSet<int> Seen = new();
        public Dictionary<int, GameObject> BySlot = new();
        public List<float> Times = new();
        public SortedDictionary<string, int> Counts = new(StringComparer.OrdinalIgnoreCase);
        public int Value;
        public Button? Button;
        public int Clicks;
        public int Awakes;
        public int AwakeValue;
        public void OnButton() => Clicks++;
        /// <summary>
        /// Keeps what Value held when Awake ran. If Awake came before the fields were copied,
        /// AwakeValue would be 0 instead of 7.
        /// </summary>
        protected internal override void Awake() { Awakes++; AwakeValue = Value; }
    }

    /// <summary>
    /// Gives the fields values that differ from their defaults, so a field the copy skipped shows
    /// up in the asserts. The outside transform must not belong to this tree, or the copy would
    /// redirect it.
    /// </summary>
    private static GameObject BuildTree(Transform outside)
    {
        var root = GameObject.NewUI("window");
        var child = GameObject.NewUI("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        var h = root.AddComponent<Holder>();
        h.Child = child;
        h.Self = h;
        h.Outside = outside;
        h.Items.Add(child);
        h.ByName["child"] = child;
        h.Seen.Add(1);
        h.BySlot[3] = child;
        h.Times.AddRange([0.5f, 1.5f]);
        h.Counts["Perfect"] = 2;
        h.Value = 7;
        h.Button = child.AddComponent<Button>();
        h.Button.OnClick.AddListener(h.OnButton);
        return root;
    }

    [Fact]
    public void A_copy_of_a_template_points_its_references_at_its_own_children()
    {
        GameObject? outside = null;
        using var host = Hosts.WithScene(() => outside = new GameObject("outside"));
        Resources.RegisterTemplate("Prefab/Window", () => BuildTree(outside!.Transform));
        var template = Resources.Load<GameObject>("Prefab/Window")!;
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(GameObject.Find("window")); // templates live outside every scene
        // Awake is held back while the template is only loaded, so the later count of 1 on the
        // copy comes from Instantiate alone.
        Assert.Equal(0, template.GetComponent<Holder>()!.Awakes);

        var copy = EngineObject.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.Find("child")!.GameObject;
        Assert.Same(copiedChild, h.Child);
        Assert.Same(h, h.Self);
        Assert.Same(outside!.Transform, h.Outside);
        Assert.Same(copiedChild, Assert.Single(h.Items));
        Assert.NotSame(template.GetComponent<Holder>()!.Items, h.Items);
        Assert.Same(copiedChild, h.ByName["child"]);
        Assert.Same(copiedChild, h.BySlot[3]);
        Assert.Equal([0.5f, 1.5f], h.Times);
        Assert.Equal(2, h.Counts["PERFECT"]); // filled into the copy's own, which keeps its comparer
        // Growing the copy's list must leave the template's at two entries; a shared list would
        // let one window change every later copy.
        h.Times.Add(2.5f);
        Assert.Equal(2, template.GetComponent<Holder>()!.Times.Count);
        Assert.Empty(h.Seen); // a set is working state: the copy keeps the one its constructor made
        h.Seen.Add(2);
        Assert.Equal([1], template.GetComponent<Holder>()!.Seen);
        Assert.Equal(new Vector3(1, 2, 0), copiedChild.Transform.LocalPosition);
        // The copy's creation handler ran once, with the copied field values in place.
        Assert.Equal(1, h.Awakes);
        Assert.Equal(7, h.AwakeValue);
        // Button actions bound to a component of the tree call the copy's component.
        h.Button!.Click();
        Assert.Equal(1, h.Clicks);
        Assert.Equal(0, template.GetComponent<Holder>()!.Clicks);
        Assert.Same(template, Resources.Load<GameObject>("Prefab/Window")); // built once
    }

    [Fact]
    public void A_copy_of_a_live_object_works_the_same()
    {
        GameObject? live = null;
        using var host = Hosts.WithScene(() => live = BuildTree(new GameObject("outside").Transform));
        // Changed after BuildTree wrote 7, so finding 9 in the copy shows that it takes the
        // source's current values.
        live!.GetComponent<Holder>()!.Value = 9;
        var copy = EngineObject.Instantiate(live);
        var h = copy.GetComponent<Holder>()!;
        Assert.Same(copy.Transform.Find("child")!.GameObject, h.Child);
        Assert.Equal(9, h.Value);
        Assert.NotSame(live.GetComponent<Holder>(), h);
        Assert.True(copy.ActiveInHierarchy);
    }

    /// <summary>
    /// Later has no initialiser, so a newly constructed LateList holds null and offers the copy no
    /// list to fill.
    /// </summary>
    private sealed class LateList : Component
    {
        public List<int>? Later;
    }

    [Fact]
    public void A_list_that_the_copy_cannot_make_stops_the_copy_with_its_field_named()
    {
        GameObject? live = null;
        using var host = Hosts.WithScene(() => live = new GameObject("late"));
        live!.AddComponent<LateList>().Later = [1];
        var ex = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(live));
        Assert.Contains("LateList.Later", ex.Message);
        // With null in the source there is nothing to fill, so the same copy now succeeds and its
        // field stays null.
        live.GetComponent<LateList>()!.Later = null;
        Assert.Null(EngineObject.Instantiate(live).GetComponent<LateList>()!.Later);
    }

    /// <summary>
    /// A path that leads to nothing, even one climbing out with "..", answers null instead of
    /// throwing, so callers have to check the result.
    /// </summary>
    [Fact]
    public void Missing_resources_give_none()
    {
        using var host = Hosts.WithScene(() => { });
        Assert.Null(Resources.Load<GameObject>("Prefab/Nothing"));
        Assert.Null(Resources.Load<Sprite>("Images/none"));
        Assert.Null(Resources.Load<TextAsset>("../../etc/passwd"));
        Assert.Null(Resources.Load<AudioClip>(""));
    }
}
