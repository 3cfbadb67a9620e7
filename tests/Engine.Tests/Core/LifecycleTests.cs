/*
 * Checks the order and timing of component callbacks by recording them as text in one shared
 * static list and comparing it with an exact sequence. The tests build nodes in the current scene,
 * attach Probe components that append their name and the callback, and advance the world with
 * RunFrames. Callbacks made inside a call such as AddComponent or SetActive are told apart from
 * frame callbacks by asserting before and after RunFrames. Several tests clear the list midway so
 * that the next assertion covers one phase alone.
 */
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    private static readonly List<string> Calls = new();

    /// <summary>
    /// The order of entries is the call order across all probes, so probes in one test need
    /// different names to be told apart.
    /// </summary>
    private sealed class Probe(string name) : Component
    {
        protected internal override void Awake() => Calls.Add(name + ".Awake");
        protected internal override void OnEnable() => Calls.Add(name + ".OnEnable");
        protected internal override void Start() => Calls.Add(name + ".Start");
        protected internal override void Update() => Calls.Add(name + ".Update");
        protected internal override void LateUpdate() => Calls.Add(name + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(name + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(name + ".OnDestroy");
    }

    /// <summary>
    /// xUnit builds a new instance for each test, but the static list outlives it; without this,
    /// entries of an earlier test would break the exact comparisons.
    /// </summary>
    public LifecycleTests() => Calls.Clear();

    [Fact]
    public void AComponentOnALiveNodeAwakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        // The node is in the scene before the probe is attached, so Awake and OnEnable run inside
        // AddComponent, while Start is held back until a frame runs.
        var node = World.CurrentScene.AddRoot(new Node("a"));
        node.AddComponent(new Probe("a"));
        Assert.Equal(["a.Awake", "a.OnEnable"], Calls);
        RunFrames(1);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Calls);
    }

    [Fact]
    public void ANodeCreatedUnderAnInactiveParentAwakesOnlyWhenActivated()
    {
        var parent = World.CurrentScene.AddRoot(new Node("parent"));
        // This must come before the child is created: the probe then never sees an active
        // hierarchy, and even two whole frames give it no callback.
        parent.SetActive(false);
        var child = new Node("child", parent);
        child.AddComponent(new Probe("child"));
        RunFrames(2);
        Assert.Empty(Calls);
        // ActiveInHierarchy takes the parents into account, while ActiveSelf is the child's own
        // flag and is untouched by the parent's state.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], Calls);
        RunFrames(1);
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate"], Calls);

        Calls.Clear();
        // No frame runs here, so the list holds just what SetActive calls directly. Awake is not
        // repeated for a component that has already woken.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["child.OnDisable", "child.OnEnable"], Calls);
    }

    [Fact]
    public void ADisabledComponentAwakesButNeitherEnablesNorStarts()
    {
        var node = World.CurrentScene.AddRoot(new Node("n"));
        // Enabled is cleared in the initializer, before the probe is attached, so there is no
        // moment at which it could be enabled. Awake follows the node's state, not this flag.
        var probe = node.AddComponent(new Probe("p") { Enabled = false });
        RunFrames(1);
        Assert.Equal(["p.Awake"], Calls);
        // The Start that was held back comes in the first frame after enabling, after OnEnable and
        // ahead of that frame's Update.
        probe.Enabled = true;
        RunFrames(1);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], Calls);
    }

    [Fact]
    public void TemplatesBuildDetachedAndComeAliveUnderTheirParent()
    {
        var parent = World.CurrentScene.AddRoot(new Node("parent"));
        Template template = () =>
        {
            // The root gets no parent here, so the tree stays outside the scene until Instantiate
            // puts it under the given one.
            var root = new Node("card");
            root.AddComponent(new Probe("card"));
            new Node("label", root).AddComponent(new Probe("label"));
            Assert.Empty(Calls); // nothing runs while the tree is being built
            return root;
        };
        var card = Component.Instantiate(template, parent);
        Assert.Same(parent, card.Parent);
        // The parent node completes both Awake and OnEnable before its child begins; it is not all
        // Awakes first and then all OnEnables.
        Assert.Equal(["card.Awake", "card.OnEnable", "label.Awake", "label.OnEnable"], Calls);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndImmediateDoesNot()
    {
        var root = World.CurrentScene.AddRoot(new Node("root"));
        var late = new Node("late", root);
        late.AddComponent(new Probe("late"));
        var now = new Node("now", root);
        now.AddComponent(new Probe("now"));
        // One frame gets the Start calls out of the way, so that the lists below hold only what
        // destruction and the next frame add.
        RunFrames(1);
        Calls.Clear();

        // Destroy just schedules the removal, so the node still counts as not destroyed;
        // DestroyImmediate runs OnDisable and OnDestroy before it returns and takes the node out
        // of its parent.
        Component.Destroy(late);
        Assert.False(late.IsDestroyed);
        Component.DestroyImmediate(now);
        Assert.True(now.IsDestroyed);
        Assert.Equal(["now.OnDisable", "now.OnDestroy"], Calls);
        Assert.DoesNotContain(now, root.Children);

        Calls.Clear();
        RunFrames(1);
        Assert.Equal(["late.Update", "late.LateUpdate", "late.OnDisable", "late.OnDestroy"], Calls);
        Assert.Empty(root.Children);
    }

    [Fact]
    public void AnExceptionInACallbackIsLoggedAndTheFrameGoesOn()
    {
        var node = World.CurrentScene.AddRoot(new Node("n"));
        // The failing component is attached ahead of the probe, so the probe's Update shows that
        // the exception did not cut the frame short. Two frames give a count of 2.
        node.AddComponent(new Failing());
        node.AddComponent(new Probe("after"));
        RunFrames(2);
        Assert.Equal(2, Calls.Count(c => c == "after.Update"));
        // Looking for "at " checks that a stack trace is logged along with the message.
        Assert.Contains(ErrorLines(), l => l.Contains("Update failed in Failing") && l.Contains("at "));
    }

    private sealed class Failing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void SceneLoadsHappenAtTheEndOfTheFrameAndKeptNodesSurvive()
    {
        SceneManager.Register(0, "first", scene =>
        {
            scene.AddRoot(new Node("loader")).AddComponent(new Loader());
            scene.AddRoot(new Node("plain")).AddComponent(new Probe("plain"));
            scene.AddRoot(new Node("kept")).AddComponent(new Probe("kept"));
        });
        SceneManager.Register(1, "second", scene => scene.AddRoot(new Node("other")).AddComponent(new Probe("other")));
        // This loads at once rather than on a later frame, so the next line can already find the
        // scene's nodes.
        SceneManager.LoadSceneNow(0);
        World.CurrentScene.Roots.Single(r => r.Name == "kept").KeepAcrossLoads();
        Calls.Clear();

        RunFrames(1); // the loader asks for scene 1 in its Update; the rest of the frame still runs
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
        // Callbacks run in phases over all components: both Starts, then both Updates, then both
        // LateUpdates. The loader comes first in the scene, so its request is already pending when
        // the others update.
        Assert.Equal(["plain.Start", "kept.Start", "plain.Update", "kept.Update", "plain.LateUpdate", "kept.LateUpdate"], Calls);

        Calls.Clear();
        RunFrames(1);
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        // The switch is carried out within this second frame, ahead of its Start and Update
        // phases. The kept probe gets no new Awake or Start and updates before the newcomer.
        Assert.Equal(["plain.OnDisable", "plain.OnDestroy", "other.Awake", "other.OnEnable", "other.Start",
            "kept.Update", "other.Update", "kept.LateUpdate", "other.LateUpdate"], Calls);
        Assert.Single(World.FindObjectsOfType<Probe>(), p => p.Node.Name == "kept");
    }

    private sealed class Loader : Component
    {
        protected internal override void Update() => SceneManager.LoadScene(1);
    }
}
