/*
 * Takes one interstitial through its states: Created, Loading, Loaded, Showing and Used, with
 * Failed as a side exit from Loading. The callbacks given to ScheduleLoad decide the load, Show
 * hands the overlay its content, and the overlay's closed callback ends the advert. After Destroy
 * no event is raised, though the state still follows an advert that is on screen.
 */
namespace Quindle.Platform.Sdk;

/// <summary>
/// A full-screen advert that can be loaded once and shown once. It covers the window and pauses the game until the
/// player closes it; its close button appears after <see cref="AdNetworkOptions.InterstitialCloseDelaySeconds"/>.
/// </summary>
public sealed class InterstitialAd
{
    private readonly AdNetwork _network;
    private State _state;

    internal InterstitialAd(AdNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    private enum State
    {
        /// <summary>
        /// Must stay first: a new advert gets this state as the enum's default value.
        /// </summary>
        Created,
        Loading,
        Loaded,
        /// <summary>
        /// LoadAd accepts this state as well as Created, so a failed advert can be tried again.
        /// </summary>
        Failed,
        Showing,
        /// <summary>
        /// Final: neither LoadAd nor Show accepts it, so another showing needs a new advert.
        /// </summary>
        Used,
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public string AdUnitId { get; }

    public bool IsDestroyed { get; private set; }

    public bool IsShowing => _state == State.Showing;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed || _state is not (State.Created or State.Failed))
        {
            return;
        }

        _state = State.Loading;
        _network.ScheduleLoad(
            AdUnitId,
            () =>
            {
                // Destroy does not cancel the scheduled load, so its answer has to be checked when
                // it arrives.
                if (IsDestroyed || _state != State.Loading)
                {
                    return;
                }

                // Set before the event, so a handler can call Show straight away.
                _state = State.Loaded;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            },
            message =>
            {
                if (IsDestroyed || _state != State.Loading)
                {
                    return;
                }

                _state = State.Failed;
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
            });
    }

    public bool IsLoaded() => !IsDestroyed && _state == State.Loaded;

    public void Show()
    {
        if (!IsLoaded())
        {
            _network.Host.Log.Info("Advertising stand-in: interstitial not ready, nothing shown.");
            return;
        }

        var content = new AdOverlay.Content(
            "Test interstitial",
            "This full-screen advert stands in for a real one.",
            IsVideo: false,
            _network.Options.InterstitialCloseDelaySeconds,
            OnClosable: null,
            OnClosed: () =>
            {
                // Set even after Destroy; only the event is held back.
                _state = State.Used;
                Raise(OnAdClosed);
            },
            OnLeaving: () => Raise(OnAdLeavingApplication));
        // A refusal leaves the state at Loaded, so Show can be called again later.
        if (!_network.TryOpen(content))
        {
            return;
        }

        _state = State.Showing;
        _network.RecordShow(AdFormat.Interstitial, AdUnitId);
        // The handlers and the destroyed flag are read when the clock makes this call, not when
        // Show schedules it.
        _network.Clock.After(0f, () => Raise(OnAdOpening));
    }

    /// <summary>Releases the advert; it sends no more notifications. One on screen stays until closed.</summary>
    public void Destroy() => IsDestroyed = true;

    private void Raise(EventHandler<EventArgs>? handler)
    {
        if (!IsDestroyed)
        {
            handler?.Invoke(this, EventArgs.Empty);
        }
    }
}
