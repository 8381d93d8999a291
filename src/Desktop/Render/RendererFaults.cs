
namespace Popforge.Desktop.Render;

/// <summary>
/// Renderers that cannot be drawn (a mesh too large for 16-bit indices, say): each is reported once and skipped
/// from then on, so one bad object neither fills the log every frame nor hides the rest of the scene.
/// </summary>
internal sealed class RendererFaults
{
    private readonly HashSet<Renderer> failed = new(ReferenceEqualityComparer.Instance);

    public bool Has(Renderer r) => failed.Contains(r);

    /// <summary>Whether <paramref name="e"/> is a fault of the renderer's data rather than of the program.</summary>
    public static bool IsDrawFault(Exception e) => e is InvalidOperationException or ArgumentException;

    public void Report(Renderer r, Exception e)
    {
        if (!failed.Add(r)) return;
        Log.Error($"renderer of '{r.Name}' cannot be drawn and is skipped from now on: {e.Message}");
    }
}
