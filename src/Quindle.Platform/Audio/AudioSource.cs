using Quindle.Platform.Scenes;

namespace Quindle.Platform.Audio;

/// <summary>A sound emitter; the desktop build has no sound assets, so it only keeps its settings and play state.</summary>
public sealed class AudioSource : Component
{
    public string clip = string.Empty;
    public float pitch = 1f;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;

    [NotCopied]
    public bool isPlaying;

    public void Play() => isPlaying = true;

    public void Stop() => isPlaying = false;

    protected internal override void Awake()
    {
        if (playOnAwake)
        {
            Play();
        }
    }
}
