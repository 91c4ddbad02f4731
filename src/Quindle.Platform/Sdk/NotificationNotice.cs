/*
 * Shows queued notification texts on one reusable card, each for the same time. Create builds the
 * hidden card and fills the fields the other methods rely on, so the component must be made
 * through it. Enqueue calls Next when the card is hidden, and Update calls it when the time runs
 * out; Next shows the following text or hides the card. The card's active state alone tells
 * whether a notice is showing.
 */
using System.Numerics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Platform.Sdk;

/// <summary>The in-game notice of a delivered notification: a card at the top with the title and message, one at a time.</summary>
[RunsWhilePaused]
public sealed class NotificationNotice : Component
{
    private readonly Queue<(string Title, string Message)> _queue = new();
    private GameObject _card = null!;
    private TextLabel _title = null!;
    private TextLabel _message = null!;
    private float _seconds;
    private float _left;

    public bool IsShowing => _card.activeSelf;

    public string Title => _title.text;

    public string Message => _message.text;

    internal static NotificationNotice Create(GameHost host, float seconds)
    {
        var root = host.CreateObject("NotificationNotice");
        host.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 950;
        var notice = root.AddComponent<NotificationNotice>();
        // Zero or negative settings become half a second, so a text cannot vanish at once.
        notice._seconds = Math.Max(0.5f, seconds);

        var card = host.CreateObject("NoticeCard", root);
        card.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1000, 220), new Vector2(0.5f, 0f));
        var bg = card.AddComponent<Image>();
        bg.color = new Color(0.1f, 0.13f, 0.2f, 0.94f);
        bg.cornerRadius = 36;
        bg.raycastTarget = false;
        notice._title = AdNetwork.Label(host, card, "NoticeTitle", string.Empty, 56, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(940, 80));
        notice._title.color = Color.Hex("#FF4444");
        notice._message = AdNetwork.Label(host, card, "NoticeMessage", string.Empty, 42, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(940, 80));
        notice._card = card;
        card.SetActive(false);
        return notice;
    }

    internal void Enqueue(string title, string message)
    {
        _queue.Enqueue((title, message));
        // While a card is up the new text just waits; Update reaches it in turn.
        if (!_card.activeSelf)
        {
            Next();
        }
    }

    protected internal override void Update()
    {
        if (!_card.activeSelf)
        {
            return;
        }

        // Unscaled time keeps the countdown going while the game is paused.
        _left -= Host.Time.unscaledDeltaTime;
        if (_left <= 0f)
        {
            Next();
        }
    }

    private void Next()
    {
        if (_queue.Count == 0)
        {
            _card.SetActive(false);
            return;
        }

        var (title, message) = _queue.Dequeue();
        _title.text = title;
        _message.text = message;
        // Each text gets the full time: three queued together at 4 seconds take about 12.
        _left = _seconds;
        _card.SetActive(true);
    }
}
