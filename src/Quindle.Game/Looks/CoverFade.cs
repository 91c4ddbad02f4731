using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Looks;

/// <summary>Fades the level's cover image out over its first seconds, so the level appears softly.</summary>
public sealed class CoverFade : Component
{
    public float seconds = 2f;
    private float _elapsed;
    private Image? _image;

    protected override void Start() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (_image is null)
        {
            return;
        }

        _elapsed += Host.Time.deltaTime;
        var a = Math.Clamp(1f - (_elapsed / seconds), 0f, 1f);
        _image.color = _image.color.WithAlpha(a * a);
    }
}
