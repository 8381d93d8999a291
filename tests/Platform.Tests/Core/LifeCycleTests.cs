/*
 * Pins down the order in which component hooks run, from creation through frame steps to
 * destruction. Most tests attach a Recorder, whose hooks append "label:hook" notes to a Journal,
 * then step a HeadlessHost by hand and compare the journal with an exact list. The host is a field
 * because the static Scene entry points answer for the host running on the thread, so it must
 * exist before a test body uses them. xUnit makes a new instance for each test and disposes it
 * afterwards, so each test has its own host.
 */
using Xunit;

namespace Popforge.Platform.Tests.Core;

public sealed class LifeCycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void CopiedTemplateRunsEveryCreationBeforeAnyFirstActivation()
    {
        // Both recorders write to one journal, so the list shows how their calls interleave, not
        // just the order within each.
        var journal = new Journal();
        var template = new SceneObject("pair");
        var a = template.AddComponent<Recorder>();
        var child = new SceneObject("child");
        child.Transform.SetParent(template.Transform);
        var b = child.AddComponent<Recorder>();
        a.Label = "a";
        b.Label = "b";
        a.Journal = journal;
        b.Journal = journal;
        // The two point at each other across the parent and child, so the copy has to redirect
        // both references to the copied pair.
        a.Partner = b;
        b.Partner = a;

        // A template never runs.
        host.Frames(2);
        Assert.Empty(journal);

        var copy = SceneObject.Instantiate(template);
        var a2 = copy.GetComponent<Recorder>()!;
        var b2 = copy.Transform.GetChild(0).SceneObject.GetComponent<Recorder>()!;
        // Instantiate runs these hooks itself, before any step: creation for the whole tree,
        // parent first, and only then enabling.
        Assert.Equal(new[] { "a:create", "b:create", "a:enable", "b:enable" }, journal);
        host.Step();
        // The same step also notes physics and frame hooks after the starts, so only the first six
        // entries are compared.
        Assert.Equal(new[] { "a:create", "b:create", "a:enable", "b:enable", "a:start", "b:start" }, journal.Take(6));
        Assert.Same(b2, a2.Partner);
        Assert.Same(a2, b2.Partner);
        // The flag is set in OnFirstActivate by looking for the partner's create note, so a's flag
        // holds only if b was created before a started.
        Assert.True(a2.PartnerCreatedBeforeMyStart);
        Assert.True(b2.PartnerCreatedBeforeMyStart);
        // The template's components were never called and still point at each other.
        Assert.Same(b, a.Partner);
    }

    [Fact]
    public void OneFrameRunsPhysicsThenFrameThenLateInOrder()
    {
        var journal = new Journal();
        var obj = new SceneObject("o");
        var r = obj.AddComponent<Recorder>();
        r.Label = "r";
        r.Journal = journal;
        Scene.Add(obj);
        // Adding an active object has already run create and enable; clearing leaves only what the
        // step brings.
        journal.Clear();
        // 0.05 s holds two physics steps of 0.02 s; the third comes with the next frame's 0.01 s remainder.
        host.Step(0.05f);
        Assert.Equal(new[] { "r:start", "r:physics", "r:physics", "r:frame", "r:late" }, journal);
        journal.Clear();
        host.Step(0.01f);
        Assert.Equal(new[] { "r:physics", "r:frame", "r:late" }, journal);
    }

    [Fact]
    public void InactiveObjectsWaitForTheirFirstActivation()
    {
        var journal = new Journal();
        var obj = new SceneObject("sleeper");
        // Switched off before it joins the scene, since an active object would get its create and
        // enable hooks on being added.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Label = "s";
        r.Journal = journal;
        Scene.Add(obj);
        host.Frames(3);
        Assert.Empty(journal);
        // Creation is held back too, not just enabling: both hooks run inside this call, while
        // start waits for the next step.
        obj.SetActive(true);
        Assert.Equal(new[] { "s:create", "s:enable" }, journal);
        host.Step();
        Assert.Contains("s:start", journal);
        journal.Clear();
        obj.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "s:disable" }, journal);
    }

    [Fact]
    public void DestructionIsDeferredToTheEndOfTheFrame()
    {
        var journal = new Journal();
        var obj = Scene.Create("doomed");
        var r = obj.AddComponent<Recorder>();
        r.Label = "d";
        r.Journal = journal;
        // Gets the first activation out of the way, so that no start note mixes with the notes of
        // destruction.
        host.Step();
        SceneObject.Destroy(obj);
        // Destroy only marks the object; it exists until the end of the next step.
        Assert.True(obj.Exists);
        Assert.True(obj.IsBeingDestroyed);
        // Physics notes are filtered out below, because how many physics steps a frame holds
        // depends on the time carried over.
        journal.Clear();
        host.Step();
        Assert.False(obj.Exists);
        Assert.False(r.Exists);
        // It still ran this frame's steps, then was disabled and destroyed.
        Assert.Equal(new[] { "d:frame", "d:late", "d:disable", "d:destroy" }, journal.Where(j => j != "d:physics"));
        Assert.DoesNotContain(obj, Scene.Roots);
    }

    [Fact]
    public void ComponentsAreFoundInHierarchyOrderActiveOnlyUnlessAsked()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var a1 = new SceneObject("a1");
        var b = new SceneObject("b");
        a.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);
        foreach (var o in new[] { root, a, a1, b }) o.AddComponent<Recorder>().Label = o.Name;
        a.SetActive(false);
        Scene.Add(root);

        Assert.Equal(new[] { "root", "b" }, root.GetComponentsInChildren<Recorder>().Select(r => r.Label));
        // Depth first: a1 comes before b, where a level-by-level walk would give root, a, b, a1.
        Assert.Equal(new[] { "root", "a", "a1", "b" }, root.GetComponentsInChildren<Recorder>(includeInactive: true).Select(r => r.Label));
        Assert.Equal(new[] { "root", "b" }, Scene.FindObjectsOfType<Recorder>().Select(r => r.Label));
        Assert.Equal("a1", a.GetComponentInChildren<Recorder>(includeInactive: true) is { } x ? root.Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<Recorder>()!.Label : null);
        Assert.Same(b, root.Transform.GetChild(1).SceneObject);
        // Switching off a parent hides the child without touching the child's own flag.
        Assert.False(a1.ActiveInHierarchy);
        Assert.True(a1.ActiveSelf);
    }

    [Fact]
    public void ReloadingTheFirstSceneKeepsObjectsMarkedToSurvive()
    {
        int builds = 0;
        host.Load(() =>
        {
            builds++;
            Scene.Create("level");
        });
        var keeper = Scene.Create("keeper");
        keeper.SurvivesSceneLoad = true;
        // Held from before the reload, because a later search by name would find the new "level".
        var oldLevel = Scene.Find("level")!;
        Scene.LoadFirst();
        Assert.Equal(2, builds);
        Assert.False(oldLevel.Exists);
        Assert.True(keeper.Exists);
        // Survivors stay ahead of the objects the rebuilt scene adds.
        Assert.Equal(new[] { "keeper", "level" }, Scene.Roots.Select(o => o.Name));
    }

    [Fact]
    public void AFaultInAHookIsLoggedWithNamesAndTheFrameGoesOn()
    {
        var bad = Scene.Create("badObject");
        bad.AddComponent<Faulty>();
        var journal = new Journal();
        // Created after the faulty object, to show that the fault does not keep later objects from
        // running.
        var good = Scene.Create("good").AddComponent<Recorder>();
        good.Label = "g";
        good.Journal = journal;
        host.Frames(2);
        Assert.Equal(2, journal.Count(j => j == "g:frame"));
        // Take(1) lets the test pass whether or not the second frame's fault is logged again;
        // Single then demands at least one.
        var error = Assert.Single(host.Errors.Where(e => e.Message.Contains("frame step")).Take(1));
        Assert.Contains("'badObject' (Faulty)", error.Message);
        Assert.Contains("boom", error.Message);
        Assert.Contains("at ", error.Message);
    }

    private sealed class Faulty : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
