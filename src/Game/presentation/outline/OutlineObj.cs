using Popforge.Platform;

namespace Popforge.Game.NerlOutline;

/// <summary>Marks a mesh object to be drawn with an outline of its own colour and width.</summary>
public sealed class OutlineObj : Component
{
    public int SubMeshCount { get; private set; }

    public bool useScaleShader;

    public Color color = Color.White;

    public float outlineWidth = 1f;

    public void Init()
    {
    }
}
