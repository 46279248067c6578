/*
 * Wraps the ads and link services in decorators that share one path: write the request to the
 * host's trace, forward it to the inner service, and turn an exception into a log line so the
 * caller carries on.
 */
namespace CityBus.Engine;

/// <summary>Records every ads call in the trace, then passes it on; a failing service never reaches game code.</summary>
internal sealed class TracedAds(IAdsService inner, Host host) : IAdsService
{
    public void ShowTopBanner() => Call("banner.top.show", inner.ShowTopBanner);
    public void HideTopBanner() => Call("banner.top.hide", inner.HideTopBanner);
    public void DestroyTopBanner() => Call("banner.top.destroy", inner.DestroyTopBanner);
    public void ShowLeftBanner() => Call("banner.left.show", inner.ShowLeftBanner);
    public void HideLeftBanner() => Call("banner.left.hide", inner.HideLeftBanner);
    public void DestroyLeftBanner() => Call("banner.left.destroy", inner.DestroyLeftBanner);
    public void ShowInterstitial() => Call("interstitial", inner.ShowInterstitial);

    private void Call(string what, Action action)
    {
        // Recorded ahead of the call, so a request whose service throws still shows in the trace,
        // as "ads" with "interstitial" for example.
        host.Trace.Record("ads", what);
        try { action(); }
        catch (Exception e) { host.Log.Once($"citybus: ads service failed ({what}): {e.Message}"); }
    }
}

internal sealed class TracedLinks(ILinkOpener inner, Host host) : ILinkOpener
{
    public void Open(string address)
    {
        host.Trace.Record("link", address);
        // Catches only what Open throws before it returns; a failure arising later in the browser
        // isn't seen here.
        try { inner.Open(address); }
        catch (Exception e) { host.Log.Error($"citybus: could not open {address}: {e.Message}"); }
    }
}
