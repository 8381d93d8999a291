namespace Popforge.Services.AdMediation;

/// <summary>
/// Runs the ad simulator's timers from the frame loop in real (unscaled) time, so ads keep loading and test ads
/// keep counting down while game time stands still. Lives on the simulator's own object, which survives scene loads.
/// </summary>
internal sealed class AdSimulatorDriver : Component
{
    public LocalAdMediationClient? Client { get; set; }

    protected override void OnFrame() => Client?.Tick();
}
