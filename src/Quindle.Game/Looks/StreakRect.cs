using System.Numerics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Looks;

/// <summary>
/// Widgets are placed by their rectangles, not their transforms; this carries a streak's local position (y up)
/// over to its rectangle (y down) so a streak that slides by its transform slides on screen too.
/// </summary>
internal sealed class StreakRect : Component
{
    private WidgetRect? _rect;

    protected override void Start() => _rect = GetComponent<WidgetRect>();

    protected override void LateUpdate()
    {
        if (_rect is null)
        {
            return;
        }

        var p = transform.localPosition;
        _rect.anchoredPosition = new Vector2(p.X, -p.Y);
    }
}
