namespace Quindle.Platform.Rendering;

/// <summary>Sky colours and fog of the open scenes.</summary>
public sealed class SceneEnvironment
{
    public Color SkyTop { get; set; } = Color.Hex("#5DB8F0");
    public Color SkyHorizon { get; set; } = Color.Hex("#EEF7FF");
    public Color Fog { get; set; } = Color.Hex("#DDEEFF");
    public float FogStart { get; set; } = 400f;
    public float FogEnd { get; set; } = 2500f;
}
