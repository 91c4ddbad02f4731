/*
 * Shows one banner for an ad unit, driven by three flags: loaded, wanted and destroyed. LoadAd
 * asks the network for a later answer, and success sets IsLoaded; Show and Hide change
 * IsShownWanted. Both paths end in Refresh, which compares the flags with the screen and builds,
 * activates or deactivates the strip. The scene object is built at the first showing and kept
 * through Hide. Destroy is final: later loads and shows do nothing, and a load still pending
 * raises no event.
 */
using System.Numerics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Platform.Sdk;

/// <summary>
/// A banner: a strip of its size at the top or bottom edge of the window. Like a phone banner it appears by itself
/// once loaded unless hidden; <see cref="Destroy"/> removes it for good.
/// </summary>
public sealed class BannerView
{
    private readonly AdNetwork _network;
    /// <summary>
    /// The root canvas object from Build, not the visible child. Null until the first showing and
    /// again after Destroy.
    /// </summary>
    private GameObject? _strip;
    /// <summary>
    /// True from LoadAd until its answer, so loads do not overlap. If no answer comes it stays true
    /// and later loads are ignored.
    /// </summary>
    private bool _loading;

    internal BannerView(AdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the banner wants to be seen (it is on screen when also loaded).</summary>
    public bool IsShownWanted { get; private set; } = true;

    public bool IsOnScreen => _strip is not null && _strip.Exists && _strip.activeSelf;

    /// <summary>The strip's placement, for checks of where it sits.</summary>
    public WidgetRect? StripRect => _strip?.transform.Find("AdBannerStrip")?.gameObject.GetComponent<WidgetRect>();

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed || _loading)
        {
            return;
        }

        _loading = true;
        _network.ScheduleLoad(
            AdUnitId,
            () =>
            {
                // Cleared before the event, so a handler can start the next load at once.
                _loading = false;
                if (IsDestroyed)
                {
                    return;
                }

                IsLoaded = true;
                // Runs before the event, so handlers already find a wanted banner on screen.
                Refresh();
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            },
            message =>
            {
                // A failed reload leaves IsLoaded alone, so a banner loaded earlier stays up.
                _loading = false;
                if (!IsDestroyed)
                {
                    OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
                }
            });
    }

    public void Show()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsShownWanted = true;
        Refresh();
    }

    public void Hide()
    {
        // Works before loading too: the wish is remembered and keeps the banner off screen when
        // the load succeeds.
        IsShownWanted = false;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        IsLoaded = false;
        if (_strip is not null && _strip.Exists)
        {
            // Deactivating first takes the strip off screen without relying on when the host
            // carries out the destruction.
            _strip.SetActive(false);
            _network.Host.Destroy(_strip);
        }

        _strip = null;
    }

    private void Refresh()
    {
        var want = IsLoaded && IsShownWanted && !IsDestroyed;
        // Only a change from hidden to visible records a show. Load, Hide, Show records two, while
        // a reload of a visible banner records none.
        if (want && !IsOnScreen)
        {
            if (_strip is null || !_strip.Exists)
            {
                _strip = Build();
            }

            _strip.SetActive(true);
            _network.RecordShow(AdFormat.Banner, AdUnitId);
        }
        else if (!want && IsOnScreen)
        {
            _strip!.SetActive(false);
        }
    }

    private GameObject Build()
    {
        var host = _network.Host;
        var root = host.CreateObject("AdBanner");
        var canvas = root.AddComponent<Canvas>();

        // A phone-sized reference in points, so the 320 by 50 banner keeps its real share of the width.
        canvas.referenceResolution = new Vector2(360, 640);
        canvas.sortingOrder = 900;
        host.DontDestroyOnLoad(root);

        var top = Position == AdPosition.Top;
        // Vertical positions run downward: 0 is the top edge and 1 the bottom.
        var edge = new Vector2(0.5f, top ? 0f : 1f);
        // StripRect finds this child by its name, so the two strings must stay the same.
        var strip = host.CreateObject("AdBannerStrip", root);
        strip.AddComponent<WidgetRect>().Anchor(edge, Vector2.Zero, new Vector2(Size.Width, Size.Height), edge);
        var bg = strip.AddComponent<Image>();
        bg.color = Color.Hex("#1E2A44");
        bg.cornerRadius = 4;

        var badge = host.CreateObject("AdBannerBadge", strip);
        badge.AddComponent<WidgetRect>().Anchor(new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(26, 16), new Vector2(0f, 0.5f));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.color = Color.Hex("#F5C342");
        badgeImage.cornerRadius = 3;
        badgeImage.raycastTarget = false;
        var badgeText = AdNetwork.Label(host, badge, "AdBannerBadgeText", "Ad", 11, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 16));
        badgeText.color = Color.Hex("#1E2A44");
        badgeText.outline = false;

        var text = AdNetwork.Label(host, strip, "AdBannerText", "Advertisement - test banner", 14, new Vector2(0.5f, 0.5f), new Vector2(12, 0), new Vector2(270, 40));
        text.color = Color.White;
        return root;
    }
}
