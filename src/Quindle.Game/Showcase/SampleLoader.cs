using System.Collections;
using System.Globalization;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sequences;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Showcase;

/// <summary>
/// Shows the scenes of <see cref="Playlist"/> one after another on top of its own scene: the change button, a
/// touch or <see cref="SceneChangeDuration"/> seconds without input move on to the next one, each change fading a
/// full-screen black overlay in, swapping the scenes and fading it out again. Shows the frame rate and quits on the
/// back key.
/// </summary>
public sealed class SampleLoader : Component
{
    public string[] Playlist = Array.Empty<string>();

    public Image? FullScreenBlack;

    public TextLabel? SceneNameText;

    public string ChangeButtonName = "Submit";

    public float SceneChangeDuration = 60f;

    public float fadeDuration = 2f;

    public TextLabel? FramerateText;

    private int index;

    private bool fading;

    private bool loading;

    private float fadeTTL;

    internal int Index => index;

    internal bool Loading => loading;

    internal bool Fading => fading;

    internal float FadeTTL => fadeTTL;

    protected override void Start()
    {
        if (Playlist.Length > 0)
        {
            StartSequence(LoadScene(Playlist[0]));
        }
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (input.BackPressed)
        {
            Host.Device.Quit();
        }

        UpdateDebug();
        fadeTTL -= Host.Time.unscaledDeltaTime;
        if (input.anyKey || input.GetAxis("Horizontal") != 0f || input.GetAxis("Vertical") != 0f)
        {
            fadeTTL = SceneChangeDuration;
        }

        if (loading)
        {
            return;
        }

        if (input.GetButton(ChangeButtonName) || input.touchCount > 0 || fadeTTL < 0f)
        {
            // An empty playlist has nothing to move on to.
            if (Playlist.Length == 0)
            {
                return;
            }

            var old = index;
            index = (index + 1) % Playlist.Length;
            StartSequence(LoadScene(Playlist[old], Playlist[index]));
        }
    }

    private void UpdateDebug()
    {
        if (FramerateText is null)
        {
            return;
        }

        var dt = Host.Time.smoothDeltaTime;
        FramerateText.text = dt > 0f ? (1f / dt).ToString("0.0", CultureInfo.InvariantCulture) : "0.0";
    }

    /// <summary>With one name loads it; with two unloads the first (behind a fade to black) and loads the second.</summary>
    private IEnumerator LoadScene(params string[] names)
    {
        loading = true;
        var toLoad = names[^1];
        if (names.Length > 1)
        {
            StartSequence(FadeToBlack());
            while (fading)
            {
                yield return WaitForEndOfFrame.Instance;
            }

            var unload = Host.Scenes.UnloadSceneAsync(names[0]);
            while (!unload.isDone)
            {
                yield return WaitForEndOfFrame.Instance;
            }
        }

        if (SceneNameText is not null)
        {
            SceneNameText.text = toLoad;
        }

        var load = Host.Scenes.LoadSceneAsync(toLoad, LoadSceneMode.Additive);
        // A name that is not registered never finishes loading; the host has logged it, so carry on.
        while (!load.isDone && Host.Scenes.IsRegistered(toLoad))
        {
            yield return WaitForEndOfFrame.Instance;
        }

        StartSequence(FadeFromBlack());
        while (fading)
        {
            yield return WaitForEndOfFrame.Instance;
        }

        loading = false;
        fadeTTL = SceneChangeDuration;
        yield return null;
    }

    private IEnumerator FadeToBlack()
    {
        fading = true;
        var a = 0f;
        do
        {
            a += Host.Time.unscaledDeltaTime / fadeDuration;
            SetOverlay(a);
            yield return WaitForEndOfFrame.Instance;
        }
        while (a <= 1f);

        fading = false;
        yield return null;
    }

    private IEnumerator FadeFromBlack()
    {
        fading = true;
        var a = 1f;
        do
        {
            a -= Host.Time.unscaledDeltaTime / fadeDuration;
            SetOverlay(a);
            yield return WaitForEndOfFrame.Instance;
        }
        while (a >= 0f);

        fading = false;
        yield return null;
    }

    private void SetOverlay(float a)
    {
        if (FullScreenBlack is not null)
        {
            FullScreenBlack.color = FullScreenBlack.color.WithAlpha(Math.Clamp(a, 0f, 1f));
        }
    }
}
