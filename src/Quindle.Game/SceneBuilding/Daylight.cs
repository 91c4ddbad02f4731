using Quindle.Platform;
using Quindle.Platform.Mathx;
using Quindle.Platform.Rendering;

namespace Quindle.Game.SceneBuilding;

/// <summary>Every outdoor scene's sky and sun: a sky gradient to a pale horizon with distance fog, and one warm light.</summary>
public static class Daylight
{
    private static readonly Color Horizon = Color.Hex("#F2F9FF");

    public static void Sky(GameHost host, Color top, Color fog, float fogStart, float fogEnd)
    {
        var env = host.Rendering.Environment;
        env.SkyTop = top;
        env.SkyHorizon = Horizon;
        env.Fog = fog;
        env.FogStart = fogStart;
        env.FogEnd = fogEnd;
    }

    /// <summary>Creates the "Sun" object, tilted <paramref name="pitch"/> degrees down and turned <paramref name="yaw"/>.</summary>
    public static DirectionalLight Sun(GameHost host, float pitch, float yaw, Color color, float ambient, float intensity = 1f)
    {
        var sun = host.CreateObject("Sun");
        sun.transform.rotation = MathUtil.Euler(pitch, yaw, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.intensity = intensity;
        light.ambient = ambient;
        light.color = color;
        return light;
    }
}
