namespace Popforge.Desktop.Render;

/// <summary>What the last <see cref="SceneRenderer.DrawScene(Popforge.Platform.Core.Engine, int, int, int, int)"/> drew.</summary>
public readonly record struct RenderStats(int Cameras, int DrawCalls, int Instances, int Spheres, int Particles, int TrailSegments);
