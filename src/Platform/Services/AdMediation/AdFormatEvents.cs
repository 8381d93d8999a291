namespace Popforge.Platform.Services.AdMediation;

/// <summary>
/// The notifications of one ad format (interstitial, rewarded, banner or MREC). A client raises them on the
/// engine's main thread; a format raises only those that make sense for it (banners never "hide", only
/// full-screen ads grant rewards). A subscriber's fault is logged and does not stop the others.
/// </summary>
public sealed class AdFormatEvents
{
    public AdFormatEvents(string format) => Format = format;

    /// <summary>The format's name as ad infos carry it ("INTER", "REWARDED", "BANNER", "MREC").</summary>
    public string Format { get; }

    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdErrorInfo>? LoadFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? Hidden;

    public event Action<string, AdInfo>? Collapsed;

    public event Action<string, AdInfo>? Expanded;

    public event Action<string, AdReward, AdInfo>? ReceivedReward;

    public event Action<string, AdInfo>? RevenuePaid;

    public void RaiseLoaded(string unit, AdInfo info) => Each(Loaded, h => h(unit, info));

    public void RaiseLoadFailed(string unit, AdErrorInfo error) => Each(LoadFailed, h => h(unit, error));

    public void RaiseDisplayed(string unit, AdInfo info) => Each(Displayed, h => h(unit, info));

    public void RaiseDisplayFailed(string unit, AdErrorInfo error, AdInfo info) => Each(DisplayFailed, h => h(unit, error, info));

    public void RaiseClicked(string unit, AdInfo info) => Each(Clicked, h => h(unit, info));

    public void RaiseHidden(string unit, AdInfo info) => Each(Hidden, h => h(unit, info));

    public void RaiseCollapsed(string unit, AdInfo info) => Each(Collapsed, h => h(unit, info));

    public void RaiseExpanded(string unit, AdInfo info) => Each(Expanded, h => h(unit, info));

    public void RaiseReceivedReward(string unit, AdReward reward, AdInfo info) => Each(ReceivedReward, h => h(unit, reward, info));

    public void RaiseRevenuePaid(string unit, AdInfo info) => Each(RevenuePaid, h => h(unit, info));

    private void Each<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                call((T)d);
            }
            catch (Exception e)
            {
                Log.Error($"ad notification ({Format}) handler failed: {e}");
            }
        }
    }
}
