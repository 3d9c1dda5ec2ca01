/*
 * Pins the order and timing of scene object lifecycles: waking, updating, disabling, destroying,
 * scene loading, template copying and quitting. Most tests hand a shared journal to Recorder
 * components, step a headless host by hand and compare the journal with an exact sequence. Waking
 * normally happens inside AddComponent, but scene builders, deferred scopes and inactive objects
 * postpone it. Destruction is only requested by Destroy and is carried out at the end of the next
 * step, so assertions before and after a Step mean different things.
 */
using Platform;
using Platform.Scenes;

namespace Ludo.Platform.Tests;

public sealed class SceneLifecycleTests
{
    /// <summary>Writes each lifecycle call, tagged with its object's name, into a shared journal.</summary>
    private sealed class Recorder : Behaviour
    {
        // A delegate, not the list itself: an instantiated copy gets its own copy of any list it holds.
        public Action<string> record = _ => { };

        protected override void Awake() => record($"{SceneObject.Name}.Awake");

        protected override void OnEnable() => record($"{SceneObject.Name}.OnEnable");

        protected override void Start() => record($"{SceneObject.Name}.Start");

        protected override void Update() => record($"{SceneObject.Name}.Update");

        protected override void OnDisable() => record($"{SceneObject.Name}.OnDisable");

        protected override void OnDestroy() => record($"{SceneObject.Name}.OnDestroy");

        protected override void OnApplicationQuit() => record($"{SceneObject.Name}.Quit");
    }

    private sealed class Overlay : SharedBehaviour<Overlay>;

    /// <summary>Leaves a farewell object below its own object when destroyed.</summary>
    private sealed class Farewell : Behaviour
    {
        /// <summary>
        /// Holds the object created during teardown, so the test can reach it afterwards. A null
        /// here would mean OnDestroy never ran.
        /// </summary>
        public SceneObject? left;

        protected override void OnDestroy() => left = new SceneObject("farewell", SceneObject);
    }

    /// <summary>A template component holding references into its own tree and out of it.</summary>
    private sealed class Card : Behaviour
    {
        public SceneObject? label;
        public Recorder? recorder;
        public List<SceneObject> parts = [];
        public SceneObject? outside;
        public int value;
        /// <summary>
        /// Shows what Awake could see: "none" if it ran before label was set, otherwise the label's
        /// name. An empty list means that Awake has not run.
        /// </summary>
        public List<string> awakeFieldsSeen = [];
        /// <summary>
        /// The comparer ignores case so that the copying test can tell whether a copied dictionary
        /// keeps its comparer as well as its entries.
        /// </summary>
        public Dictionary<string, int> counts = new(StringComparer.OrdinalIgnoreCase);
        public int[] scores = [1, 2];

        protected override void Awake() => awakeFieldsSeen.Add(label?.Name ?? "none");
    }

    [Fact]
    public void Components_wake_enable_start_update_and_disable_in_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var node = new SceneObject("a");
        node.AddComponent<Recorder>(r => r.record = journal.Add);

        // Both calls were made inside AddComponent, before any frame; Start and Update wait for
        // the first step.
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        host.Step(0.1f);
        host.Step(0.1f);
        // Disabling is journalled at once, and the step that follows adds nothing while the object
        // is inactive. Activating it again brings OnEnable but no second Awake or Start.
        node.SetActive(false);
        host.Step(0.1f);
        node.SetActive(true);
        SceneObject.Destroy(node);
        // Destroy only marks the object. The coming step still gives it an Update, then runs
        // OnDisable and OnDestroy, and only after that is it destroyed and gone from the roots.
        Assert.False(node.IsDestroyed);
        host.Step(0.1f);

        Assert.Equal(
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update", "a.OnDisable", "a.OnEnable", "a.Update", "a.OnDisable", "a.OnDestroy"],
            journal);
        Assert.True(node.IsDestroyed);
        Assert.Empty(host.Engine.Roots);
    }

    [Fact]
    public void A_component_on_an_inactive_object_does_not_wake_until_the_object_is_activated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent);
        child.AddComponent<Recorder>(r => r.record = journal.Add);
        host.Step(0.1f);
        // The child was never deactivated itself; an inactive parent is enough to hold back its
        // Awake, even across a frame.
        Assert.Empty(journal);

        parent.SetActive(true);
        host.Step(0.1f);

        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update"], journal);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Destroying_a_tree_runs_the_children_first_and_only_for_components_that_woke()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var root = new SceneObject("root");
        var middle = new SceneObject("middle", root);
        var leaf = new SceneObject("leaf", middle);
        var sleeping = new SceneObject("sleeping", root);
        sleeping.SetActive(false);
        // The sleeping object is already inactive when its Recorder is added, so that Recorder
        // never wakes. The other three wake here, and clearing the journal drops those entries.
        foreach (var node in new[] { root, middle, leaf, sleeping })
        {
            node.AddComponent<Recorder>(r => r.record = journal.Add);
        }
        journal.Clear();

        SceneObject.Destroy(root);
        host.Step(0.1f);

        // The tree still lives through the frame that destroys it, so its Start and Update calls
        // are filtered out to leave the teardown. Depth decides the order: leaf, then middle, then
        // root, each disabled just before its own OnDestroy.
        Assert.Equal(
            ["leaf.OnDisable", "leaf.OnDestroy", "middle.OnDisable", "middle.OnDestroy", "root.OnDisable", "root.OnDestroy"],
            journal.Where(line => !line.EndsWith(".Start") && !line.EndsWith(".Update")));
        Assert.DoesNotContain("sleeping.OnDestroy", journal);
        // The sleeping object is destroyed with the rest; only its OnDestroy call is left out,
        // since its component never had an Awake to match.
        Assert.All(new[] { root, middle, leaf, sleeping }, node => Assert.True(node.IsDestroyed));
    }

    [Fact]
    public void Loading_a_scene_tears_down_the_old_tree_keeps_kept_objects_and_builds_the_new_one()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject? kept = null;
        host.Engine.Scenes.Register("First", _ =>
        {
            var panel = new SceneObject("panel");
            panel.AddComponent<Recorder>(r => r.record = journal.Add);
            new SceneObject("button", panel).AddComponent<Recorder>(r => r.record = journal.Add);
            kept = new SceneObject("service");
            kept.AddComponent<Recorder>(r => r.record = journal.Add);
            // Exempts the service from the teardown that the next scene load brings. The panel and
            // its button get no such mark and go.
            SceneObject.KeepAcrossScenes(kept);
        });
        host.Engine.Scenes.Register("Second", _ => new SceneObject("table").AddComponent<Recorder>(r => r.record = journal.Add));
        host.LoadScene("First");
        journal.Clear();

        host.Engine.Scenes.LoadScene("Second");
        host.Step(0.1f);

        Assert.Equal("Second", host.Engine.Scenes.ActiveSceneName);
        // The old tree is torn down children first before the new builder runs, and the table gets
        // its Start and Update in the same step. The service shows only an Update: its waking and
        // Start came before the journal was cleared.
        Assert.Equal(
            ["button.OnDisable", "button.OnDestroy", "panel.OnDisable", "panel.OnDestroy", "table.Awake", "table.OnEnable", "table.Start", "service.Update", "table.Update"],
            journal);
        Assert.Equal(["service", "table"], host.Engine.Roots.Select(root => root.Name));
        Assert.False(kept!.IsDestroyed);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_keeps_the_current_scene()
    {
        // Capturing begins before the host exists, so the single error asserted at the end covers
        // the whole life of the engine up to that point.
        using var capture = global::Platform.Logging.Log.BeginCapture();
        using var host = new HeadlessHost();
        host.LoadScene("Login", _ => new SceneObject("login").SetActive(true));

        // The name may come from the command line: a line break in it must not start a log line of its own.
        host.Engine.Scenes.LoadScene("Nowhere\nerror: forged");
        host.Step(0.1f);

        Assert.Equal("Login", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(["login"], host.Engine.Roots.Select(root => root.Name));
        var line = Assert.Single(capture.At(Microsoft.Extensions.Logging.LogLevel.Error));
        // The line break arrives as a backslash and the letter n, which keeps the message on one
        // line.
        Assert.Equal("The scene \"Nowhere\\nerror: forged\" is not registered; the current scene stays.", line.Message);
    }

    [Fact]
    public void Components_built_in_a_scene_wake_after_the_builder_has_set_their_fields()
    {
        using var host = new HeadlessHost();
        Card? card = null;
        host.LoadScene("Cards", _ =>
        {
            var root = new SceneObject("card");
            // While a builder runs, AddComponent does not wake the component, so label can be
            // assigned on the next line. Were Awake to run here, it would record "none" instead of
            // "label".
            card = root.AddComponent<Card>();
            card.label = new SceneObject("label", root);
        });

        Assert.Equal(["label"], card!.awakeFieldsSeen);
    }

    [Fact]
    public void Instantiating_a_template_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var outside = new SceneObject("outside");
        // Components below a template do not wake, even after a frame has run. That is why
        // references can be set at leisure here and why the journal stays empty until Instantiate.
        var template = SceneObject.CreateTemplate("row");
        var card = template.AddComponent<Card>();
        var label = new SceneObject("label", template);
        var hidden = new SceneObject("hidden", template);
        hidden.SetActive(false);
        card.label = label;
        card.recorder = label.AddComponent<Recorder>(r => r.record = journal.Add);
        // A list of references into the template's own tree: the copy must get a new list whose
        // elements are the copied objects, in the same order.
        card.parts = [label, hidden];
        card.outside = outside;
        card.value = 7;
        var container = new SceneObject("container");
        host.Step(0.1f);
        Assert.Empty(journal);
        Assert.Empty(card.awakeFieldsSeen);

        var copy = SceneObject.Instantiate(template, container);
        var copied = copy.GetComponent<Card>()!;

        Assert.Same(container, copy.Parent);
        Assert.NotSame(card, copied);
        // References to objects or components inside the template lead to their counterparts in
        // the copy. The reference to the outside object has no counterpart, so it stays the same
        // object.
        Assert.Same(copy.FindChild("label"), copied.label);
        Assert.Same(copy.FindChild("label")!.GetComponent<Recorder>(), copied.recorder);
        Assert.Equal([copy.FindChild("label")!, copy.FindChild("hidden")!], copied.parts);
        Assert.NotSame(card.parts, copied.parts);
        Assert.Same(outside, copied.outside);
        // Writes go to the copy and reads check the template: its dictionary stays empty and its
        // array stays 1, 2. Finding "A" under "a" shows that the comparer came along.
        copied.counts["A"] = 1;
        copied.scores[0] = 9;
        Assert.Empty(card.counts);
        Assert.Equal(1, copied.counts["a"]);
        Assert.Equal([1, 2], card.scores);
        Assert.Equal(7, copied.value);
        Assert.False(copy.FindChild("hidden")!.ActiveSelf);
        // Only the copied label wakes, within Instantiate and before any further frame. The copied
        // Card also woke after its fields were filled, since it saw a label rather than "none".
        Assert.Equal(["label.Awake", "label.OnEnable"], journal);
        Assert.Equal(["label"], copied.awakeFieldsSeen);
        Assert.Same(label, card.label);
        // The template's own Recorder must not turn up in a search, though its copy in the
        // container may.
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<Recorder>(), r => r.SceneObject == label);
    }

    [Fact]
    public void Find_by_type_sees_live_active_objects_and_optionally_inactive_ones_but_never_templates()
    {
        using var host = new HeadlessHost();
        new SceneObject("active").AddComponent<Recorder>();
        var inactive = new SceneObject("inactive");
        inactive.AddComponent<Recorder>();
        // The Recorder woke before this call, so it is left out for being inactive now, not for
        // never having woken.
        inactive.SetActive(false);
        SceneObject.CreateTemplate("template").AddComponent<Recorder>();

        Assert.Equal(["active"], SceneObject.FindObjectsOfType<Recorder>().Select(r => r.SceneObject.Name));
        Assert.Equal(["active", "inactive"], SceneObject.FindObjectsOfType<Recorder>(includeInactive: true).Select(r => r.SceneObject.Name));
        Assert.Equal("active", SceneObject.Find("active")?.Name);
        Assert.Null(SceneObject.Find("inactive"));
    }

    [Fact]
    public void Quitting_notifies_every_woken_behaviour_once()
    {
        // Declared outside the using block, because the entries are read after the host has been
        // disposed.
        var journal = new List<string>();
        using (var host = new HeadlessHost())
        {
            new SceneObject("a").AddComponent<Recorder>(r => r.record = journal.Add);
            host.Engine.Quit();
            host.Engine.Quit();
            Assert.True(Application.IsQuitting);
        }

        // Two explicit calls and the disposal of the host all ask to quit, yet the behaviour is
        // told once.
        Assert.Single(journal, line => line == "a.Quit");
    }

    [Fact]
    public void Disposing_the_host_quits_then_destroys_every_object_kept_ones_too()
    {
        var journal = new List<string>();
        using (var host = new HeadlessHost())
        {
            new SceneObject("scene").AddComponent<Recorder>(r => r.record = journal.Add);
            var kept = new SceneObject("kept");
            kept.AddComponent<Recorder>(r => r.record = journal.Add);
            // Kept objects outlive scene loads but not the host; the child is covered through its
            // parent.
            host.Engine.Scenes.Keep(kept);
            new SceneObject("child", kept).AddComponent<Recorder>(r => r.record = journal.Add);
            host.Step(0);
            journal.Clear();
        }

        // Picks one kind of call and sorts it by name, so the test does not depend on the order
        // among separate roots. The orders that do matter are asserted apart: the last Quit comes
        // before the first OnDestroy, and the child goes before its parent.
        string[] Ending(string call) => [.. journal.Where(line => line.EndsWith(call, StringComparison.Ordinal)).Order(StringComparer.Ordinal)];
        Assert.Equal(["child.Quit", "kept.Quit", "scene.Quit"], Ending(".Quit"));
        Assert.Equal(["child.OnDestroy", "kept.OnDestroy", "scene.OnDestroy"], Ending(".OnDestroy"));
        Assert.True(journal.FindIndex(line => line.EndsWith(".OnDestroy", StringComparison.Ordinal)) > journal.FindLastIndex(line => line.EndsWith(".Quit", StringComparison.Ordinal)));
        Assert.True(journal.IndexOf("child.OnDestroy") < journal.IndexOf("kept.OnDestroy"));
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_reparenting_keeps_the_world_position()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        c.Transform.SetSiblingIndex(0);
        // Objects without a parent are siblings of one another, so moving c to index 0 reorders
        // the engine's roots and shifts a and b back by one.
        Assert.Equal(["c", "a", "b"], host.Engine.Roots.Select(r => r.Name));

        a.Transform.LocalPosition = new System.Numerics.Vector3(100, 50, 0);
        a.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        b.Transform.Position = new System.Numerics.Vector3(300, 200, 0);
        b.SetParent(a);

        // The world position stays at 300, 200 while the local values are worked out anew from the
        // parent: (300 - 100) / 2 = 100 for X, and a scale of 1 / 2 = 0.5.
        Assert.Equal(300, b.Transform.Position.X, 3);
        Assert.Equal(200, b.Transform.Position.Y, 3);
        Assert.Equal(100, b.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, b.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_one_added_disabled_wakes_without_enabling()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var node = new SceneObject("a");
        var recorder = node.AddComponent<Recorder>(r =>
        {
            r.record = journal.Add;
            // Set before Awake, so the component wakes without OnEnable. Start is held back too,
            // until the first frame in which the component is enabled.
            r.Enabled = false;
        });
        host.Step(0.1f);
        Assert.Equal(["a.Awake"], journal);

        recorder.Enabled = true;
        host.Step(0.1f);
        recorder.Enabled = false;
        host.Step(0.1f);

        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable"], journal);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var node = new SceneObject("a");
        var recorder = node.AddComponent<Recorder>(r => r.record = journal.Add);

        SceneObject.Destroy(recorder);
        // The component can still be fetched after Destroy and even gets its Start and Update in
        // the coming frame. It is detached at the end of that frame, while its object lives on.
        Assert.Same(recorder, node.GetComponent<Recorder>());
        host.Step(0.1f);

        Assert.Null(node.GetComponent<Recorder>());
        Assert.True(recorder.IsDestroyed);
        Assert.False(node.IsDestroyed);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnDestroy"], journal);
    }

    [Fact]
    public void Deferred_activation_wakes_a_whole_built_tree_at_the_end_of_the_scope()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        using (host.Engine.DeferActivation())
        {
            var parent = new SceneObject("parent");
            parent.AddComponent<Recorder>(r => r.record = journal.Add);
            new SceneObject("child", parent).AddComponent<Recorder>(r => r.record = journal.Add);
            // Nothing wakes inside the scope, although both objects are active. On leaving it the
            // tree wakes from the parent down, the reverse of the order in destruction.
            Assert.Empty(journal);
        }

        Assert.Equal(["parent.Awake", "parent.OnEnable", "child.Awake", "child.OnEnable"], journal);
    }

    [Fact]
    public void Objects_made_below_a_dying_object_by_its_own_OnDestroy_die_with_it()
    {
        using var host = new HeadlessHost();
        var node = new SceneObject("panel");
        var farewell = node.AddComponent<Farewell>();

        SceneObject.Destroy(node);
        host.Step(0.1f);

        // The farewell object is created while its parent is being torn down, so teardown must
        // also take in children that appear after it has begun. Otherwise a live object would stay
        // behind below a destroyed one.
        Assert.True(farewell.left!.IsDestroyed);
        Assert.Empty(host.Engine.Roots);
    }

    [Fact]
    public void A_shared_behaviour_stays_shared_until_the_kept_instance_itself_is_destroyed()
    {
        using var host = new HeadlessHost();
        var older = new SceneObject("older").AddComponent<Overlay>();
        var newer = new SceneObject("newer").AddComponent<Overlay>();

        host.Engine.Destroy(older.SceneObject);
        host.Step(0);
        Assert.True(older.IsDestroyed);
        // The death of the older object must not clear the shared instance while the newer one
        // lives. Only when the newer goes too does Instance become null.
        Assert.Same(newer, Overlay.Instance);

        host.Engine.Destroy(newer.SceneObject);
        host.Step(0);
        Assert.Null(Overlay.Instance);
    }
}
