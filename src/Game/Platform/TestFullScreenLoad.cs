/*
 * Turns one full-screen request into a single callback. Answer settles the outcome into _ad or
 * _error and adds a trace entry, then hands Deliver to the network's Raise, which passes both
 * fields to the caller.
 */
using Wingrush.Game.Services;

namespace Wingrush.Game.Platform;

/// <summary>
/// One full-screen load in flight, its answer and its delivery made with the request: the
/// frame that answers (often mid-race) allocates nothing for a refusal.
/// </summary>
internal sealed class TestFullScreenLoad<T> where T : class, IFullScreenAd
{
    private readonly TestAdNetwork _network;
    private readonly AdFormat _format;
    private readonly TestLoadOutcome _outcome;
    private readonly Action<T, LoadAdError> _callback;
    private readonly Func<TestFullScreenAd> _make;
    private readonly Action _deliver;
    private T _ad;
    private LoadAdError _error;
    public readonly Action Answer;

    public TestFullScreenLoad(TestAdNetwork network, AdFormat format, TestLoadOutcome outcome, Action<T, LoadAdError> callback, Func<TestFullScreenAd> make)
    {
        _network = network; _format = format; _outcome = outcome; _callback = callback; _make = make;
        Answer = AnswerNow;
        // Built once here, so answering needs no new delegate.
        _deliver = Deliver;
    }

    private void AnswerNow()
    {
        switch (_outcome.Result)
        {
            case TestLoadResult.Fill:
                // The ad is made only on a fill. The cast goes through object because C# allows no
                // direct cast from TestFullScreenAd to T; a wrong class from _make throws
                // InvalidCastException.
                _ad = (T)(object)_make();
                _network.Trace.Add(AdsFrameTrace.Loaded, _format);
                break;
            case TestLoadResult.NoAd:
                _network.Trace.Add(AdsFrameTrace.Failed, _format);
                break;
            default:
                _error = TestAdNetwork.ErrorOf(_outcome);
                _network.Trace.Add(AdsFrameTrace.Failed, _format);
                break;
        }
        _network.Raise(_deliver);
    }

    /// <summary>
    /// The callback gets (ad, null) on a fill, (null, null) for NoAd, and (null, error) for other
    /// results.
    /// </summary>
    private void Deliver() => _callback(_ad, _error);
}
