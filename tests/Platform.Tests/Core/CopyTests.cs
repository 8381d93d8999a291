/*
 * Tests what SceneObject.Instantiate does with the fields and references of the components it
 * copies, and how a SceneEvent calls its targets. References to objects inside the copied tree
 * must lead to their copies, while those to objects outside stay as they are. Holder has fields of
 * the kinds that need different treatment; Settings is plain data copied by value. A further test
 * copies an object already in the scene and follows the copy's own life cycle through a journal.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Platform.Tests.Core;

public sealed class CopyTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Because of the attribute a copied Holder gets its own Settings, whose Owner is redirected to
    /// the copied Holder. The Journal in the live-object test, by contrast, stays shared.
    /// </summary>
    [CopyByValue]
    public sealed class Settings
    {
        public int Speed;
        public Holder? Owner;
    }

    public sealed class Holder : Component
    {
        public Holder? Sibling;
        public SceneObject? Outside;
        public Transform? ChildTransform;
        public List<SceneObject> Parts = new();
        public int[] Numbers = { 1, 2 };
        public Settings Config = new();
        public Action? Callback;
        public SceneEvent Clicked = new();
        public int Clicks;
        public Vector3 Offset;

        public void Click() => Clicks++;
    }

    [Fact]
    public void InnerReferencesPointAtTheCopiesAndOuterOnesStay()
    {
        var outside = Scene.Create("outside");
        var template = new SceneObject("t");
        var part = new SceneObject("part");
        part.Transform.SetParent(template.Transform);
        part.Transform.LocalPosition = new Vector3(1, 2, 3);
        var h = template.AddComponent<Holder>();
        var h2 = part.AddComponent<Holder>();
        h.Sibling = h2;
        h.Outside = outside;
        h.ChildTransform = part.Transform;
        h.Parts.Add(part);
        // The list mixes an inner and an outer object, so it has to be mapped element by element:
        // [part, outside] becomes [cPart, outside] in a new list.
        h.Parts.Add(outside);
        h.Config.Speed = 7;
        h.Config.Owner = h;
        // A delegate is not carried over; the copy's Callback is null.
        h.Callback = () => { };
        // The event stores a target and a method name, so the copy can aim it at c2. The click
        // counts at the end prove that the template's h2 is not called.
        h.Clicked.Add(h2, nameof(Holder.Click));
        h.Offset = new Vector3(4, 5, 6);

        // The position applies to the root; the child keeps its local (1, 2, 3) and so lands at
        // (11, 2, 3).
        var copy = SceneObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Holder>()!;
        var cPart = copy.Transform.GetChild(0).SceneObject;
        var c2 = cPart.GetComponent<Holder>()!;

        Assert.NotSame(h, c);
        Assert.Same(c2, c.Sibling);
        Assert.Same(outside, c.Outside);
        Assert.Same(cPart.Transform, c.ChildTransform);
        Assert.Equal(new[] { cPart, outside }, c.Parts);
        Assert.NotSame(h.Parts, c.Parts);
        Assert.NotSame(h.Numbers, c.Numbers);
        Assert.Equal(h.Numbers, c.Numbers);
        Assert.NotSame(h.Config, c.Config);
        Assert.Equal(7, c.Config.Speed);
        Assert.Same(c, c.Config.Owner);
        Assert.Null(c.Callback);
        Assert.Equal(new Vector3(4, 5, 6), c.Offset);
        Assert.Equal(new Vector3(11, 2, 3), cPart.Transform.Position);

        c.Clicked.Invoke();
        Assert.Equal(1, c2.Clicks);
        Assert.Equal(0, h2.Clicks);
    }

    [Fact]
    public void CopyingALiveObjectGivesAFreshComponentThatRunsItsOwnLifeCycle()
    {
        var journal = new Journal();
        var live = Scene.Create("live");
        var r = live.AddComponent<Recorder>();
        r.Label = "x";
        r.Journal = journal;
        host.Step();
        // Original and copy share label and journal, so the original's start-up entries have to go
        // before copying.
        journal.Clear();
        var copy = SceneObject.Instantiate(live, live.Transform);
        Assert.Same(live.Transform, copy.Transform.Parent);
        var cr = copy.GetComponent<Recorder>()!;
        Assert.NotSame(r, cr);
        Assert.Same(journal, cr.Journal);
        // No step follows the copy, so creation and enabling happen within Instantiate itself. The
        // filter drops the entries that recur with the frames.
        Assert.Equal(new[] { "x:create", "x:enable" }, journal.Where(j => j != "x:frame" && j != "x:late" && j != "x:physics"));
    }

    [Fact]
    public void SceneEventsCallInOrderThenCodeListeners()
    {
        var a = Scene.Create("a").AddComponent<Holder>();
        var ev = new SceneEvent();
        var order = new List<string>();
        ev.Add(a, nameof(Holder.Click));
        // The text is built when the listener runs, so "after 1" shows that the named method had
        // already been called.
        ev.AddListener(() => order.Add($"listener after {a.Clicks}"));
        ev.Invoke();
        Assert.Equal(new[] { "listener after 1" }, order);
        // A wrong method name fails when it is added, not later when the event is invoked.
        Assert.Throws<ArgumentException>(() => ev.Add(a, "NoSuchMethod"));
    }
}
