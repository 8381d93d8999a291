namespace Popforge.Game;

/// <summary>The one helper every part of the authored scene uses: a named child under a template.</summary>
internal static class SceneParts
{
    /// <summary>A new object named <paramref name="name"/> under <paramref name="parent"/>, at its local origin.</summary>
    public static SceneObject Child(SceneObject parent, string name)
    {
        var c = new SceneObject(name);
        c.Transform.SetParent(parent.Transform, false);
        return c;
    }
}
