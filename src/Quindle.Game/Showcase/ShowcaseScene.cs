using System.Numerics;
using Quindle.Game.Boat;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Showcase;

/// <summary>
/// The showcase: a host scene whose playlist loader shows the demo scenes one after another (the drawing showcase,
/// floating bodies, the cameras and the boat lake), with the fade overlay, the scene's name and the frame rate.
/// </summary>
public static class ShowcaseScene
{
    public const string SceneName = "ShowcaseHost";

    public static readonly string[] Playlist =
        [DrawingShowcaseScene.SceneName, FloatingDemoScene.SceneName, CamerasDemoScene.SceneName, BoatLakeScene.SceneName];

    /// <summary>Registers the host scene and every scene of its playlist; returns the host scene's name.</summary>
    public static string Register(GameHost host)
    {
        DrawingShowcaseScene.Register(host);
        FloatingDemoScene.Register(host);
        CamerasDemoScene.Register(host);
        BoatLakeScene.Register(host);
        host.Scenes.Register(SceneName, Build);
        return SceneName;
    }

    private static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        // Above every demo's own widgets, so the fade covers them too.
        var canvas = SceneKit.Canvas(host, "LoaderCanvas", 100).gameObject;
        var black = host.CreateObject("FullScreenBlack", canvas);
        black.AddComponent<WidgetRect>().Stretch();
        var overlay = black.AddComponent<Image>();
        overlay.color = Color.Black;
        overlay.raycastTarget = false;
        var name = SceneKit.Label(host, "SceneName", canvas, string.Empty, 44f, new Vector2(0f, 1f), new Vector2(30f, -50f), new Vector2(700f, 70f), Color.Hex("#FFFFFF"), TextAlignment.Left);
        name.GetComponent<WidgetRect>()!.pivot = new Vector2(0f, 1f);
        var fps = SceneKit.Label(host, "Framerate", canvas, string.Empty, 40f, new Vector2(1f, 1f), new Vector2(-30f, -50f), new Vector2(300f, 70f), Color.Hex("#FFF3B0"), TextAlignment.Right);
        fps.GetComponent<WidgetRect>()!.pivot = new Vector2(1f, 1f);

        var loader = host.CreateObject("SampleLoader").AddComponent<SampleLoader>();
        loader.Playlist = (string[])Playlist.Clone();
        loader.FullScreenBlack = overlay;
        loader.SceneNameText = name;
        loader.FramerateText = fps;
        loader.SceneChangeDuration = 20f;
    }
}
