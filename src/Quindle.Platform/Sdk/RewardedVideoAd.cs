/*
 * Keeps a single slot for a loaded video: a successful load fills it and a successful Show empties
 * it. Show passes the overlay callbacks that raise completion and reward once the video can be
 * closed, and the closed event after that. Loads are not blocked by each other or by a playing
 * video.
 */
namespace Quindle.Platform.Sdk;

/// <summary>
/// The network's one shared rewarded video. Every load call starts its own load and answers on its own; a video
/// plays for <see cref="AdNetworkOptions.VideoSeconds"/>, then completes, rewards and can be closed.
/// </summary>
public sealed class RewardedVideoAd
{
    private readonly AdNetwork _network;
    private bool _loaded;
    /// <summary>
    /// The unit of the latest successful load, kept for recording the show. If loads of two units
    /// both succeed, one show is available and counts for the later answer.
    /// </summary>
    private string _loadedUnit = string.Empty;

    internal RewardedVideoAd(AdNetwork network)
    {
        _network = network;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdStarted;

    public event EventHandler<Reward>? OnAdRewarded;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdCompleted;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsShowing { get; private set; }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        _network.ScheduleLoad(
            adUnitId,
            () =>
            {
                _loaded = true;
                _loadedUnit = adUnitId;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            },
            message => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));
    }

    /// <summary>
    /// A load that succeeds during a showing fills the slot, but this stays false until the video
    /// closes.
    /// </summary>
    public bool IsLoaded() => _loaded && !IsShowing;

    public void Show()
    {
        if (!IsLoaded())
        {
            _network.Host.Log.Info("Advertising stand-in: rewarded video not ready, nothing shown.");
            return;
        }

        var options = _network.Options;
        var content = new AdOverlay.Content(
            "Test rewarded video",
            "Watch to the end to earn the reward.",
            IsVideo: true,
            options.VideoSeconds,
            OnClosable: () =>
            {
                // Completion is raised before the reward, and both come before closing, so the
                // reward does not depend on the close.
                OnAdCompleted?.Invoke(this, EventArgs.Empty);
                OnAdRewarded?.Invoke(this, new Reward(options.RewardType, options.RewardAmount));
            },
            OnClosed: () =>
            {
                // Cleared before the event, so a handler asking IsLoaded gets true if another load
                // has filled the slot meanwhile.
                IsShowing = false;
                OnAdClosed?.Invoke(this, EventArgs.Empty);
            },
            OnLeaving: () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        // The slot is emptied only below, so a refused showing keeps the loaded video for another
        // try.
        if (!_network.TryOpen(content))
        {
            return;
        }

        _loaded = false;
        IsShowing = true;
        _network.RecordShow(AdFormat.RewardedVideo, _loadedUnit);
        // Opening comes before started, both from one clock call after the showing state is set.
        _network.Clock.After(0f, () =>
        {
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdStarted?.Invoke(this, EventArgs.Empty);
        });
    }
}
