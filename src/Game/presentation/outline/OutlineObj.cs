namespace Popforge.Game.NerlOutline;

/// <summary>
/// Marks a mesh object to be drawn with an outline of its own colour and width: its values go into the
/// renderer's property block, and before each camera draws the object it registers with
/// <see cref="OutlineSystem"/> for that camera and this frame.
/// </summary>
public sealed class OutlineObj : Component, IWillRenderHandler
{
    public const string UseScaleProperty = "_UseScale";
    public const string ColorProperty = "_ColorOut";
    public const string WidthProperty = "_OutWidth";

    /// <summary>The renderer on this object, found by <see cref="Init"/>.</summary>
    public Renderer? Render { get; private set; }

    /// <summary>Sub-meshes of this object's mesh, found by <see cref="Init"/>; 0 until a mesh is found.</summary>
    public int SubMeshCount { get; private set; }

    /// <summary>Scales the outline width with the object ("_UseScale" 1) or not (0).</summary>
    public bool useScaleShader;

    /// <summary>Outline colour ("_ColorOut").</summary>
    public Color color = Color.White;

    /// <summary>Outline width ("_OutWidth"); the outline shader reads it in pixels.</summary>
    public float outlineWidth = 1f;

    protected override void OnEnabled() => Init();

    /// <summary>Finds the renderer and its sub-mesh count and writes the three outline values into its property block.</summary>
    public void Init()
    {
        Render = GetComponent<Renderer>();
        // A mesh renderer carries its mesh itself; without a mesh the count stays what it was.
        if (Render is MeshRenderer { Mesh: { } mesh }) SubMeshCount = mesh.SubMeshCount;
        if (Render is null) return;
        var block = new MaterialPropertyBlock();
        Render.GetPropertyBlock(block);
        block.SetInt(UseScaleProperty, useScaleShader ? 1 : 0);
        block.SetColor(ColorProperty, color);
        block.SetFloat(WidthProperty, outlineWidth);
        Render.SetPropertyBlock(block);
    }

    // Once per camera that is about to draw this object.
    public void OnWillRender(Camera camera)
    {
        if (Enabled) OutlineSystem.Add(this, camera);
    }
}
