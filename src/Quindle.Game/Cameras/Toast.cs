using Quindle.Platform;
using Quindle.Platform.Animation;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Cameras;

/// <summary>
/// Short on-screen messages, one at a time: each shows for its time, then hides for a second; messages asked for in
/// the meantime wait in order. The background is fitted to the text a frame after the text changes.
/// </summary>
public sealed class Toast : Component
{
    private const float HideSeconds = 1f;

    public WidgetRect? backgroundTransform;

    public WidgetRect? messageTransform;

    public static Toast? instance;

    public bool isShowing;

    [NotCopied]
    public Queue<AToast> queue = new();

    /// <summary>The toast of <paramref name="host"/>, if one is alive there.</summary>
    public static Toast? Live(GameHost host) =>
        instance is { Exists: true } t && t.gameObject.Exists && ReferenceEquals(t.Host, host) ? t : null;

    public void ShowMessage(string msg, float time = 1.5f)
    {
        queue.Enqueue(new AToast(msg, time));
        ShowOldestToast();
    }

    public void ShowOldestToast()
    {
        if (queue.Count > 0 && !isShowing)
        {
            Show(queue.Dequeue());
        }
    }

    public void Show(AToast aToast)
    {
        SetMessage(aToast.msg);
        SetEnabled(true);
        GetComponent<Animator>()?.SetBool("show", true);
        Invoke(nameof(Hide), aToast.time);
        isShowing = true;
    }

    public void Hide()
    {
        GetComponent<Animator>()?.SetBool("show", false);
        Invoke(nameof(CompleteHiding), HideSeconds);
    }

    public void CompleteHiding()
    {
        SetEnabled(false);
        isShowing = false;
        ShowOldestToast();
    }

    public void SetMessage(string msg)
    {
        var label = messageTransform?.GetComponent<TextLabel>();
        if (label is not null)
        {
            label.text = msg;
        }

        Timer.Schedule(this, 0f, () =>
        {
            if (backgroundTransform is not null && label is not null)
            {
                backgroundTransform.size = new System.Numerics.Vector2(label.preferredWidth + 30f, backgroundTransform.size.Y);
            }
        });
    }

    public void SetEnabled(bool enabled)
    {
        foreach (var child in transform.Children.ToArray())
        {
            child.gameObject.SetActive(enabled);
        }
    }

    internal static void ResetForTests() => instance = null;

    protected override void Awake()
    {
        instance = this;
        queue = new Queue<AToast>();
        SetEnabled(false);
    }
}
