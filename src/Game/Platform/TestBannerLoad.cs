/*
 * Carries one banner request to its answer. Answer applies the outcome given at construction to
 * the banner's flags, adds a trace entry and hands the matching event raiser to the network's
 * Raise.
 */
using Wingrush.Game.Services;

namespace Wingrush.Game.Platform;

/// <summary>One banner load in flight, made with the request like <see cref="TestFullScreenLoad{T}"/>.</summary>
internal sealed class TestBannerLoad
{
    private readonly TestAdNetwork _network;
    private readonly TestBannerView _banner;
    private readonly TestLoadOutcome _outcome;
    private readonly Action _failed;
    /// <summary>
    /// Set just before _failed goes to Raise, because that Action takes no argument.
    /// </summary>
    private LoadAdError _error;
    public readonly Action Answer;

    public TestBannerLoad(TestAdNetwork network, TestBannerView banner, TestLoadOutcome outcome)
    {
        _network = network; _banner = banner; _outcome = outcome;
        Answer = AnswerNow;
        _failed = Failed;
    }

    private void AnswerNow()
    {
        var banner = _banner;
        // Returns before any flag, trace entry or event, so a banner destroyed while loading gets
        // no answer.
        if (banner.IsDestroyed) return;
        banner.IsLoading = false;
        if (_outcome.Result == TestLoadResult.Fill)
        {
            // The flags change before Raise, so handlers already see the banner as loaded. A
            // failure leaves IsLoaded as it was.
            banner.IsLoaded = true;
            banner.ImpressionPending = true;
            _network.Trace.Add(AdsFrameTrace.Loaded, banner.Format);
            _network.Raise(banner.RaiseLoaded);
            _network.BannerChanged(banner);
        }
        else
        {
            // A banner has no "no ad" answer: the network reports it as an error.
            _error = _outcome.Result == TestLoadResult.NoAd ? TestAdNetwork.NoFillError : TestAdNetwork.ErrorOf(_outcome);
            _network.Trace.Add(AdsFrameTrace.Failed, banner.Format);
            _network.Raise(_failed);
        }
    }

    private void Failed() => _banner.RaiseLoadFailed(_error);
}
