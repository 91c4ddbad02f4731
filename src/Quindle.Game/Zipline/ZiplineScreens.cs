/*
 * Creates the race's widgets on one canvas and connects them to the scripts that drive them. The
 * start button is the only visible group at first; the progress bar, result text and result button
 * are built inactive. The rank label and bar go to the player, while the menu receives the
 * buttons, result text and bar, so both hold the same slider.
 */
using System.Globalization;
using System.Numerics;
using Quindle.Game.Looks;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Rendering;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Zipline;

/// <summary>The race's one screen on a 1080 x 1920 portrait canvas: start button, progress bar, result text and button.</summary>
internal static class ZiplineScreens
{
    public static readonly Color Green = Color.Hex("#2EC866");
    public static readonly Color Orange = Color.Hex("#FF8F1F");

    /// <summary>
    /// The level is zero-based and the caption adds one, so level 0 reads "LEVEL 1".
    /// </summary>
    public static MenuCtrl Build(GameHost host, PlayerCtrl player, int level)
    {
        var canvas = SceneKit.Canvas(host, "Canvas").gameObject;
        var top = new Vector2(0.5f, 0f);

        var start = SceneKit.Button(host, "StartButton", canvas, "START", Green, new Vector2(0.5f, 0.74f), Vector2.Zero, new Vector2(620, 210), 96);
        // Shown and hidden with the start button.
        SceneKit.Label(host, "LevelCaption", start.gameObject, "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture), 110, new Vector2(0.5f, 0f), new Vector2(0, -930), new Vector2(900, 140), Color.White);
        SceneKit.Label(host, "Hint", start.gameObject, "Hold still to speed up. Let go on red!", 42, new Vector2(0.5f, 1f), new Vector2(0, 70), new Vector2(1000, 60));
        SceneKit.Label(host, "Hint2", start.gameObject, "Drag sideways in the air to steer.", 42, new Vector2(0.5f, 1f), new Vector2(0, 130), new Vector2(1000, 60));

        var barObject = host.CreateObject("Progress", canvas);
        SceneKit.Place(barObject, top, new Vector2(60, 90), new Vector2(760, 36));
        var bar = barObject.AddComponent<Slider>();
        bar.fillColor = CharacterBuilder.PlayerColor;
        bar.backgroundColor = new Color(0, 0, 0, 0.3f);
        bar.showHandle = true;
        bar.raycastTarget = false;
        var rank = SceneKit.Label(host, "Rank", barObject, "", 84, new Vector2(0f, 0.5f), new Vector2(-110, 0), new Vector2(200, 110), Color.White);
        // The rank label is a child of the bar, so this hides both and activating the bar shows
        // both.
        barObject.SetActive(false);

        var result = SceneKit.Label(host, "ResultText", canvas, "", 200, new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(1000, 260), Color.Hex("#FFD23F"));
        result.gameObject.SetActive(false);
        var button = SceneKit.Button(host, "ResultButton", canvas, "Next Level", Orange, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(640, 200), 84);
        // The caption is looked up below the button, so SceneKit.Button must have put a text label
        // there; the look and the menu then share that one label.
        var caption = button.GetComponentInChildren<TextLabel>()!;
        var look = button.gameObject.AddComponent<ResultButtonLook>();
        look.button = button;
        look.caption = caption;
        button.gameObject.SetActive(false);

        player.rankShow = rank;
        player.slider = bar;

        // Added last, because its fields need widgets that exist only by now.
        var menu = canvas.AddComponent<MenuCtrl>();
        menu.btn = button;
        menu.btnStartGame = start;
        menu.rankText = result;
        menu.progressGame = bar;
        menu.textBtn = caption;
        return menu;
    }
}
