namespace Popforge.Desktop.Render;

/// <summary>What the passes drew this frame, added up as they draw; read back as <see cref="RenderStats"/>.</summary>
internal sealed class RenderCounts
{
    public int DrawCalls;
    public int Instances;
    public int Spheres;
    public int Particles;
    public int TrailSegments;

    public void Reset() => DrawCalls = Instances = Spheres = Particles = TrailSegments = 0;

    public RenderStats ToStats(int cameras) => new(cameras, DrawCalls, Instances, Spheres, Particles, TrailSegments);
}
