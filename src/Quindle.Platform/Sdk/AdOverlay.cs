/*
 * Builds a single advert card for an AdNetwork and reuses it: Create runs Build once, and Open
 * only refills the widgets. A non-null _content is the open state. Open sets it and pushes one
 * pause; Close or OnDestroy clears it and pops that pause, so the two stay matched. In between,
 * Update adds up time, makes the card closable and may close it unaided. The content's callbacks
 * go through the network's clock with zero delay instead of being called directly.
 */
using System.Numerics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Platform.Sdk;

/// <summary>
/// The full-screen advert card: labelled as an advert, a countdown, then a close button. While open it holds the game
/// still (the host's pause), so it ticks while paused and counts down by unscaled time.
/// </summary>
[RunsWhilePaused]
public sealed class AdOverlay : Component
{
    private AdNetwork _network = null!;
    private GameObject _canvasObject = null!;
    private TextLabel _title = null!;
    private TextLabel _body = null!;
    private TextLabel _countdown = null!;
    private TextLabel _learnNote = null!;
    private Slider _progress = null!;
    private Button _close = null!;
    /// <summary>
    /// Null while no advert is open; the pause is held just as long as this is set.
    /// </summary>
    private Content? _content;
    /// <summary>
    /// Unscaled seconds since Open.
    /// </summary>
    private float _elapsed;
    /// <summary>
    /// Set by Update once the wait is over and reset only by Open, so it stays true after a close.
    /// </summary>
    private bool _closable;

    public bool IsOpen => _content is not null;

    public bool IsClosable => _closable;

    /// <summary>The close button (inactive until the advert may be closed).</summary>
    public Button CloseButton => _close;

    public string CountdownText => _countdown.text;

    /// <summary>Shown once "Learn more" is pressed: the stand-in has no page to open, and says so.</summary>
    public const string LearnMoreNote = "Stand-in advert: there is no page to open.";

    /// <summary>Inner width of the card's text, in reference pixels: the card less a padding on each side.</summary>
    public const float TextWidth = 800f;

    public bool LearnMoreNoteShown => _learnNote.gameObject.activeSelf;

    /// <summary>
    /// AddComponent yields an overlay with no network or widgets, so both are supplied here before
    /// anyone gets the reference. The root is kept across scene loads because the network holds on
    /// to this one overlay.
    /// </summary>
    internal static AdOverlay Create(AdNetwork network)
    {
        var host = network.Host;
        var root = host.CreateObject("AdOverlay");
        host.DontDestroyOnLoad(root);
        var overlay = root.AddComponent<AdOverlay>();
        overlay._network = network;
        overlay.Build(host, root);
        return overlay;
    }

    /// <summary>Closes the advert as the close button does; ignored until it may be closed.</summary>
    public void Close()
    {
        if (_content is null || !_closable)
        {
            return;
        }

        // Kept in a local because the field is cleared before OnClosed is scheduled; by the time
        // the callback runs IsOpen is false, so it can open the next advert.
        var content = _content;
        _content = null;
        _canvasObject.SetActive(false);
        Host.PopPause();
        _network.Clock.After(0f, content.OnClosed);
    }

    /// <summary>
    /// Must not be called while an advert is open: a second call would push another pause, but only
    /// one pop follows. AdNetwork.TryOpen checks IsOpen first.
    /// </summary>
    internal void Open(Content content)
    {
        _content = content;
        _elapsed = 0f;
        _closable = false;
        var measurer = Host.Widgets.Measurer;
        // Each text is wrapped at its own label's font size, so the line breaks suit the width it
        // is drawn at.
        _title.text = TextWrap.Wrap(measurer, content.Title, _title.fontSize, TextWidth);
        _body.text = TextWrap.Wrap(measurer, content.Body, _body.fontSize, TextWidth);
        _learnNote.gameObject.SetActive(false);
        _progress.gameObject.SetActive(content.IsVideo);
        _progress.value = 0f;
        _close.gameObject.SetActive(false);
        // Runs after _content, _elapsed and _closable are reset, and before the canvas is shown,
        // so the previous advert's text is not seen.
        UpdateCountdown();
        _canvasObject.SetActive(true);
        Host.PushPause();
    }

    protected internal override void Update()
    {
        if (_content is null)
        {
            return;
        }

        _elapsed += Host.Time.unscaledDeltaTime;
        if (_content.IsVideo)
        {
            // A wait of zero or less counts as a full bar, which avoids dividing by zero.
            // Otherwise 2 seconds into a 5 second video gives 0.4.
            _progress.value = _content.CloseAfterSeconds <= 0f ? 1f : Math.Clamp(_elapsed / _content.CloseAfterSeconds, 0f, 1f);
        }

        // The _closable test lets this run once per Open, so OnClosable is scheduled a single
        // time.
        if (!_closable && _elapsed >= _content.CloseAfterSeconds)
        {
            _closable = true;
            _close.gameObject.SetActive(true);
            if (_content.OnClosable is { } closable)
            {
                _network.Clock.After(0f, closable);
            }
        }

        UpdateCountdown();
        var auto = _network.Options.AutoCloseSeconds;
        // The extra wait counts from the nominal closable time: with a 3 second delay and auto at
        // 2, the card closes at the first update at or past 5 seconds.
        if (_closable && auto > 0f && _elapsed >= _content.CloseAfterSeconds + auto)
        {
            Close();
        }
    }

    /// <summary>
    /// Unlike Close, this works before the card is closable and does not schedule OnClosed.
    /// </summary>
    protected internal override void OnDestroy()
    {
        // Never leave the game paused behind a card that no longer exists.
        if (_content is not null)
        {
            _content = null;
            Host.PopPause();
        }
    }

    private void UpdateCountdown()
    {
        if (_content is null)
        {
            return;
        }

        var left = _content.CloseAfterSeconds - _elapsed;
        // Seconds rounds up and stops at zero, so 2.1 seconds left reads "Close in 3".
        _countdown.text = _closable
            ? (_content.IsVideo ? "Reward earned - you may close" : "You may close the advert")
            : (_content.IsVideo ? "Reward in " : "Close in ") + AdNetwork.Seconds(left);
    }

    private void Build(GameHost host, GameObject root)
    {
        // A child holds everything visible, so hiding the card leaves the root, and the overlay
        // component on it, active.
        _canvasObject = host.CreateObject("AdCanvas", root);
        var canvas = _canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 1000;
        canvas.blocksInput = true;

        // The dim layer takes every click that misses the card's buttons, so nothing reaches the game's widgets.
        var dim = host.CreateObject("AdDim", _canvasObject);
        dim.AddComponent<WidgetRect>().Stretch();
        dim.AddComponent<Image>().color = new Color(0.02f, 0.03f, 0.06f, 0.92f);

        var card = host.CreateObject("AdCard", _canvasObject);
        card.AddComponent<WidgetRect>().Stretch(60, 160, 60, 160);
        var cardImage = card.AddComponent<Image>();
        cardImage.color = Color.Hex("#F4F1E8");
        cardImage.cornerRadius = 48;

        var badge = host.CreateObject("AdBadge", card);
        badge.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(520, 90), new Vector2(0.5f, 0f));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.color = Color.Hex("#F5C342");
        badgeImage.cornerRadius = 45;
        badgeImage.raycastTarget = false;
        var badgeText = AdNetwork.Label(host, badge, "AdBadgeText", "ADVERTISEMENT", 52, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 90));
        badgeText.color = Color.Hex("#1E2A44");
        badgeText.outline = false;

        _title = AdNetwork.Label(host, card, "AdTitle", string.Empty, 80, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(TextWidth, 200));
        _title.color = Color.Hex("#1E2A44");
        _title.outline = false;
        _body = AdNetwork.Label(host, card, "AdBody", string.Empty, 44, new Vector2(0.5f, 0.44f), Vector2.Zero, new Vector2(TextWidth, 200));
        _body.color = Color.Hex("#3A4866");
        _body.outline = false;

        var progressObject = host.CreateObject("AdProgress", card);
        progressObject.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(760, 36));
        _progress = progressObject.AddComponent<Slider>();
        _progress.fillColor = Color.Hex("#46D37A");
        // Display only: Update writes the value, so the bar takes no pointer input.
        _progress.raycastTarget = false;

        _countdown = AdNetwork.Label(host, card, "AdCountdown", string.Empty, 56, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(900, 100));
        _countdown.color = Color.Hex("#1E2A44");
        _countdown.outline = false;

        var learn = host.CreateObject("AdLearnMoreButton", card);
        learn.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(520, 130), new Vector2(0.5f, 1f));
        var learnButton = learn.AddComponent<Button>();
        learnButton.color = Color.Hex("#3AB0FF");
        _learnNote = AdNetwork.Label(host, card, "AdLearnMoreNote", LearnMoreNote, 40, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(TextWidth, 80));
        _learnNote.color = Color.Hex("#3A4866");
        _learnNote.outline = false;
        _learnNote.gameObject.SetActive(false);
        // A press leaves the advert open and its countdown running; OnLeaving is scheduled again
        // on every press.
        learnButton.onClick.AddListener(() =>
        {
            if (_content is not null)
            {
                _learnNote.gameObject.SetActive(true);
            }

            if (_content?.OnLeaving is { } leaving)
            {
                _network.Clock.After(0f, leaving);
            }
        });
        AdNetwork.Label(host, learn, "AdLearnMoreText", "Learn more", 56, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 130));

        var close = host.CreateObject("AdCloseButton", card);
        close.AddComponent<WidgetRect>().Anchor(new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(130, 130), new Vector2(1f, 0f));
        _close = close.AddComponent<Button>();
        _close.color = Color.Hex("#1E2A44");
        _close.cornerRadius = 65;
        _close.onClick.AddListener(Close);
        AdNetwork.Label(host, close, "AdCloseText", "X", 64, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));

        // Starts hidden, matching the null _content, until Open shows it.
        _canvasObject.SetActive(false);
    }

    /// <summary>
    /// What one advert shows and whom it tells. CloseAfterSeconds counts from Open, IsVideo selects
    /// the progress bar and the reward wording, and only OnClosed is required.
    /// </summary>
    internal sealed record Content(
        string Title,
        string Body,
        bool IsVideo,
        float CloseAfterSeconds,
        Action? OnClosable,
        Action OnClosed,
        Action? OnLeaving);
}
