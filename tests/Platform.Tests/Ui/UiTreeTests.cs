using Xunit;

namespace Popforge.Platform.Tests.Ui;

/// <summary>
/// The UI's drawing order, kept as the scene changes: canvases by sort order, scene order among equals, only
/// the active and enabled ones; in each canvas its graphics depth first.
/// </summary>
public sealed class UiTreeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Canvas Screen(string name, int sortOrder, Transform? parent = null)
    {
        var obj = Scene.Create(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        Scene.Create(name + " label", obj.Transform).AddComponent<UiText>();
        return canvas;
    }

    private string Order() => string.Join(" ", UiTree.Canvases(host.Engine).Select(c => c.SceneObject.Name));

    [Fact]
    public void CanvasesFollowSortOrderAndSceneOrderAsTheSceneChanges()
    {
        var holder = Scene.Create("holder");
        var a = Screen("a", 0);
        var b = Screen("b", 5);
        var c = Screen("c", 0, holder.Transform);
        var d = Screen("d", 0);
        host.Step();
        // Scene order among equals: holder (with c) was made before a and d.
        Assert.Equal("c a d b", Order());

        b.SortOrder = -1;
        Assert.Equal("b c a d", Order());

        a.SceneObject.SetActive(false);
        c.Enabled = false;
        Assert.Equal("b d", Order());

        c.Enabled = true;
        a.SceneObject.SetActive(true);
        d.Transform.SetParent(holder.Transform);
        // d now sits under holder, after c.
        Assert.Equal("b c d a", Order());

        SceneObject.Destroy(c.SceneObject);
        host.Step();
        Assert.Equal("b d a", Order());

        var entries = new List<UiTree.Entry>();
        UiTree.Collect(host.Engine, entries);
        Assert.Equal(new[] { "b label", "d label", "a label" }, entries.Select(e => e.Component.SceneObject.Name));
        Assert.Equal(entries, UiTree.Collect(host.Engine));
    }

    [Fact]
    public void ACanvasInsideAnotherDrawsInItsOwnTurn()
    {
        var outer = Screen("outer", 2);
        var inner = Screen("inner", 1, outer.Transform);
        host.Step();
        Assert.Equal("inner outer", Order());
        Assert.Equal(new[] { "inner label", "outer label" }, UiTree.Collect(host.Engine).Select(e => e.Component.SceneObject.Name));
        inner.Enabled = false;
        // A disabled inner canvas is only a part of the outer one.
        Assert.Equal(new[] { "outer label", "inner label" }, UiTree.Collect(host.Engine).Select(e => e.Component.SceneObject.Name));
    }
}
