using System.Numerics;

namespace Popforge.Desktop.Render;

/// <summary>
/// Everything a pass needs to draw one camera's picture, made by <see cref="SceneRenderer"/> for each camera and
/// handed to every pass: the camera and its matrices (raylib's layout, mirrored world), the viewport, the light,
/// the frame's visible lists already sorted into what each pass draws, the engine's outline effects and
/// particle systems, and the counts the passes add to. Passes keep none of it between calls.
/// </summary>
internal readonly struct ViewContext
{
    public ViewContext(Camera camera, Matrix4x4 view, Matrix4x4 projection, RenderViewport viewport, FrameLight light,
        VisibleLists lists, IReadOnlyList<OutlineEffect> outlines, IReadOnlyList<ParticleSystem> particleSystems, RenderCounts counts)
    {
        Camera = camera;
        View = view;
        Projection = projection;
        Viewport = viewport;
        Light = light;
        Lists = lists;
        Outlines = outlines;
        ParticleSystems = particleSystems;
        Counts = counts;
    }

    public Camera Camera { get; }

    /// <summary>Where the camera stands in the game's world (its shake offset not included).</summary>
    public Vector3 Eye => Camera.Transform.Position;

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public RenderViewport Viewport { get; }

    public FrameLight Light { get; }

    /// <summary>This camera's visible renderers, sorted by <see cref="VisibleLists.Gather"/>.</summary>
    public VisibleLists Lists { get; }

    public IReadOnlyList<OutlineEffect> Outlines { get; }

    public IReadOnlyList<ParticleSystem> ParticleSystems { get; }

    public RenderCounts Counts { get; }
}
