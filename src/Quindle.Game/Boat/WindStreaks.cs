using System.Numerics;
using Quindle.Game.Cameras;
using Quindle.Game.Looks;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Boat;

/// <summary>Two groups of wind streaks over the upper part of the screen, taking turns.</summary>
public static class WindStreaks
{
    public static WindPartCtrl Build(GameHost host, GameObject canvas, int seed)
    {
        var rng = new Random(seed);
        var root = SceneKit.Group(host, "Wind", canvas);
        var part1 = SceneKit.Group(host, "WindPart1", root);
        var part2 = SceneKit.Group(host, "WindPart2", root);
        Fill(host, part1, rng);
        Fill(host, part2, rng);
        var wind = root.AddComponent<WindPartCtrl>();
        wind.part1 = part1;
        wind.part2 = part2;
        return wind;
    }

    private static void Fill(GameHost host, GameObject group, Random rng)
    {
        for (var i = 0; i < 6; i++)
        {
            var o = host.CreateObject("Streak" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), group);
            var length = 140f + ((float)rng.NextDouble() * 220f);
            SceneKit.Place(o, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(length, 6f + ((float)rng.NextDouble() * 4f)));
            var image = o.AddComponent<Image>();
            image.color = new Color(1f, 1f, 1f, 0f);
            image.cornerRadius = 4f;
            image.raycastTarget = false;
            // Local position in reference pixels about the screen centre, y up; the z angle sets the slide speed
            // and, near 90 degrees, turns the streak's own down axis into a sideways drift.
            o.transform.localPosition = new Vector3(-520f + ((float)rng.NextDouble() * 700f), 120f + ((float)rng.NextDouble() * 760f), 0f);
            o.transform.localEulerAngles = new Vector3(0f, 0f, 82f + ((float)rng.NextDouble() * 16f));
            var line = o.AddComponent<LineShakeCtrl>();
            line.moveSpeed = 4f + ((float)rng.NextDouble() * 2f);
            o.AddComponent<StreakRect>();
        }
    }
}
