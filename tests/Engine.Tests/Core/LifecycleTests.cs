/*
 * Pins down when a component's hooks run and how objects are found, tagged, removed and copied.
 * Most tests attach a Journal, which writes a line per hook, then run frames and compare the
 * lines. Where two objects share one list, it also shows the order between them. Adding an object
 * runs create and enable at once, start waits for a frame, and removal waits for the frame's end.
 */
using Engine.SceneGraph;


namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void FrameOrderIsStartThenStepsThenFramesThenLate()
    {
        var rt = TestKit.NewRuntime();
        var (_, j) = rt.AddJournal("a");
        // These two lines exist before any frame has run; start is still to come.
        Assert.Equal(new[] { "a:create", "a:enable" }, j.Lines);
        j.Lines.Clear();

        rt.Frame(0.04f); // two fixed steps of 0.02
        Assert.Equal(new[] { "a:start", "a:step", "a:step", "a:frame", "a:late" }, j.Lines);
    }

    [Fact]
    public void ObjectCreatedDuringFrameStartsBeforeItsFirstStep()
    {
        var rt = TestKit.NewRuntime();
        var shared = new List<string>();
        var spawned = false;
        var (_, a) = rt.AddJournal("a", shared);
        a.OnFrameAction = _ =>
        {
            if (spawned) return;
            spawned = true;
            rt.AddJournal("b", shared);
        };
        // Shorter than a fixed step, so b is born in a frame hook and its first step can only fall
        // in the next frame.
        rt.Frame(0.01f);
        // Drops what b wrote on being added, so the list below begins with its start.
        shared.Clear();
        rt.Frame(0.02f);
        var b = shared.Where(l => l.StartsWith("b:")).ToList();
        Assert.Equal(new[] { "b:start", "b:step", "b:frame", "b:late" }, b);
    }

    [Fact]
    public void RemovalTakesEffectAtTheEndOfTheFrame()
    {
        var rt = TestKit.NewRuntime();
        var shared = new List<string>();
        var (victim, _) = rt.AddJournal("v", shared);
        var (_, killer) = rt.AddJournal("k", shared);
        killer.OnFrameAction = k =>
        {
            // The killer's hook runs again in the second frame, when the victim is already gone.
            if (victim.IsRemoved || victim.IsRemovalPending) return;
            k.Remove(victim);
            Assert.False(victim.IsRemoved); // the calling operation finishes first
        };
        rt.Frame(0.02f);
        Assert.True(victim.IsRemoved);
        Assert.Contains("v:late", shared); // still took part in the rest of the frame
        Assert.Equal("v:removed", shared.Last(l => l.StartsWith("v:")));
        shared.Clear();
        rt.Frame(0.02f);
        Assert.DoesNotContain(shared, l => l.StartsWith("v:"));
    }

    [Fact]
    public void LookupsFindActiveObjectsOnly()
    {
        var rt = TestKit.NewRuntime();
        var parent = rt.Add(new SceneObject("Parent"));
        var child = new SceneObject("CamPosition1") { Tag = "Anchor" };
        rt.Add(child, parent.Node);
        Assert.Same(child, rt.Scene.FindByName("CamPosition1"));
        Assert.Same(child, rt.Scene.FindWithTag("Anchor"));

        parent.SetActive(false);
        // The child's own active flag was never changed; an inactive parent is enough to hide it
        // from name and tag lookups.
        Assert.Null(rt.Scene.FindByName("CamPosition1"));
        Assert.Null(rt.Scene.FindWithTag("Anchor"));
        // A lookup by full path does reach inactive objects, unlike the two above.
        Assert.Same(child, rt.Scene.FindByPath("Parent/CamPosition1"));
    }

    [Fact]
    public void TagLookupsFollowObjectsThatComeGoOrChangeTheirTag()
    {
        var rt = TestKit.NewRuntime();
        var first = rt.Add(new SceneObject("First") { Tag = "CheckPoint" });
        var second = rt.Add(new SceneObject("Second"));
        var found = new List<SceneObject>();
        rt.Scene.FindAllWithTag("CheckPoint", found);
        Assert.Equal(new[] { first }, found);

        second.Tag = "CheckPoint";
        // The lookup adds to the list it is given, so the test empties it between calls.
        found.Clear();
        rt.Scene.FindAllWithTag("CheckPoint", found);
        Assert.Equal(new[] { first, second }, found); // creation order

        var third = rt.Add(new SceneObject("Third") { Tag = "CheckPoint" });
        // Changing a tag on a live object must take it out of the old tag's results at once, with
        // no frame between.
        first.Tag = "Untagged";
        found.Clear();
        rt.Scene.FindAllWithTag("CheckPoint", found);
        Assert.Equal(new[] { second, third }, found);

        rt.Remove(third);
        // Removal takes effect at the end of a frame, so one has to run before the lookup.
        rt.Frame(0.02f);
        found.Clear();
        rt.Scene.FindAllWithTag("CheckPoint", found);
        Assert.Equal(new[] { second }, found);
        Assert.Same(second, rt.Scene.FindWithTag("CheckPoint"));
        Assert.Null(rt.Scene.FindWithTag("NoSuchTag"));
    }

    [Fact]
    public void DeactivatingAndDisablingRunTheHooksOnce()
    {
        var rt = TestKit.NewRuntime();
        var (obj, j) = rt.AddJournal("a");
        rt.Frame(0.02f);
        j.Lines.Clear();
        obj.SetActive(false);
        j.Enabled = false;
        obj.SetActive(true);
        rt.Frame(0.02f);
        // The component was already off when Enabled became false, so no second disable is
        // written. Reactivating the object does not enable it either, as its own flag is still
        // false.
        Assert.Equal(new[] { "a:disable" }, j.Lines);
        j.Enabled = true;
        Assert.Equal("a:enable", j.Lines.Last());
    }

    [Fact]
    public void AThrowingBehaviourIsLoggedAndTheLoopGoesOn()
    {
        var rt = TestKit.NewRuntime();
        var (_, bad) = rt.AddJournal("Bad");
        var (_, good) = rt.AddJournal("Good");
        bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
        rt.Frames(3);
        // The good behaviour was added after the bad one, so it runs only if the exception is
        // caught per behaviour.
        Assert.Equal(3, good.Lines.Count(l => l == "Good:frame"));
        Assert.Contains(rt.Log.Lines, l => l.Contains("Journal on 'Bad'") && l.Contains("boom"));
    }

    [Fact]
    public void SpawnedCopyKeepsValuesAndRedirectsInnerReferences()
    {
        var rt = TestKit.NewRuntime();
        var template = new SceneObject("Smoke");
        var inner = new SceneObject("Puff");
        template.Node.SetParent(null);
        inner.Node.SetParent(template.Node);
        // The template is never added to the runtime, which is why its own hooks stay silent.
        var holder = template.AddComponent<Holder>();
        holder.target = inner;
        holder.speed = 7;
        holder.outside = rt.Add(new SceneObject("World"));

        var copy = rt.Spawn(template, new Vec3(1, 2, 3), Quat.Identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal(7, h.speed);
        // A reference to an object inside the template must point at the matching object in the
        // copy; otherwise copies would all act on the template's child.
        Assert.Same(copy.Node.Find("Puff")!.SceneObject, h.target);
        // This object lies outside the copied tree, so both holders go on sharing it.
        Assert.Same(holder.outside, h.outside);
        Assert.Equal(new Vec3(1, 2, 3), copy.Node.Position);
        Assert.True(h.created);
        Assert.False(holder.created); // the template itself never runs
    }

    private sealed class Holder : Component
    {
        public SceneObject? target;
        public SceneObject? outside;
        public int speed;
        /// <summary>
        /// Set only by OnCreate, so true on the copy shows that its hook ran.
        /// </summary>
        [NonSerialized] public bool created;
        protected override void OnCreate() => created = true;
    }
}
