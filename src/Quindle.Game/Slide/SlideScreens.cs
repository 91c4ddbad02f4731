/*
 * Creates every widget of a race under one canvas and stores the ones that change in
 * SlideGameMenuCtrl, RankCtrl and ProgressCtrl. Only the start screen and the cover begin visible;
 * the menu switches the other groups on as the race starts, is passed or is lost. Some object
 * names are part of the contract, because other code finds widgets by them: "Bom" and "TextName"
 * for the result table, and the button names for the scripted player. Positions count down from
 * the top of the canvas.
 */
using System.Numerics;
using Quindle.Game.Core;
using Quindle.Game.Looks;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Slide;

/// <summary>The race's screens on a 1080 x 1920 portrait canvas: start, race display, pass, stage progress, loss, cover.</summary>
internal static class SlideScreens
{
    /// <summary>Rows of the result table (at most 11: the rival name list has three names per row for 11 rows).</summary>
    public const int ResultRows = 8;

    public static readonly Color Green = Color.Hex("#2EC866");
    public static readonly Color Orange = Color.Hex("#FF8F1F");
    public static readonly Color Red = Color.Hex("#F0434F");
    public static readonly Color Ink = Color.Hex("#1B2A41");

    /// <summary>
    /// Expects a level of 1 or more, and a rank component that already sits on its own object,
    /// which is moved into the result table here. It must finish before the menu's Start, which
    /// uses the buttons, labels and name field set here.
    /// </summary>
    public static void Build(GameHost host, SlideGameMenuCtrl menu, RankCtrl rank, int level)
    {
        var canvas = SceneKit.Canvas(host, "Canvas").gameObject;
        var top = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);

        // Start screen.
        var main = SceneKit.Group(host, "MainMenu", canvas);
        SceneKit.Image(host, "TitleCard", main, top, new Vector2(0, 330), new Vector2(760, 520), new Color(1, 1, 1, 0.82f), SpriteFactory.RoundedCard());
        SceneKit.Label(host, "LevelCaption", main, "LEVEL", 64, top, new Vector2(0, 140), new Vector2(600, 80), Ink);
        // The text "1" lasts only until InitGame writes the stored level. The colour comes from
        // the design's level instead and repeats after five: level 5 takes index 4, level 6 index
        // 0 again.
        menu.textLevel = SceneKit.Label(host, "LevelNumber", main, "1", 220, top, new Vector2(0, 300), new Vector2(600, 240), SpriteFactory.LevelColors[(level - 1) % 5]);
        SceneKit.Label(host, "NameCaption", main, "YOUR NAME", 44, top, new Vector2(0, 470), new Vector2(600, 60), Ink);
        // Also only a starting text: InitGame replaces it with the stored name.
        menu.textPlayerName = SceneKit.Label(host, "PlayerName", main, "PLAYER", 56, top, new Vector2(0, 540), new Vector2(700, 70), Ink);
        var fieldObject = host.CreateObject("NameField", main);
        SceneKit.Place(fieldObject, top, new Vector2(0, 690), new Vector2(680, 130));
        var field = fieldObject.AddComponent<InputField>();
        field.color = Color.White;
        field.placeholder = "Type your name";
        field.characterLimit = 12;
        menu.inputField = field;
        menu.btnStart = SceneKit.Button(host, "StartButton", main, "START", Green, new Vector2(0.5f, 0.74f), Vector2.Zero, new Vector2(620, 210), 96);
        SceneKit.Label(host, "Hint", main, "Drag to roll. Bump rivals off from the side!", 40, new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(1000, 60));

        // Race display.
        var gaming = SceneKit.Group(host, "RaceHud", canvas, active: false);
        var corner = new Vector2(0f, 0f);
        // Setting the pivot to the same corner as the anchor makes the position mean the badge's
        // own top left corner, 40 in from each edge. The number and caption below do the same, so
        // all three line up.
        SceneKit.Image(host, "RankBadge", gaming, corner, new Vector2(40, 40), new Vector2(250, 250), new Color(0, 0, 0, 0.28f), null, 125).GetComponent<WidgetRect>()!.pivot = corner;
        var rankText = SceneKit.Label(host, "Rank", gaming, "0", 150, corner, new Vector2(40, 40), new Vector2(250, 210));
        rankText.GetComponent<WidgetRect>()!.pivot = corner;
        menu.textRank = rankText;
        var rankCaption = SceneKit.Label(host, "RankCaption", gaming, "RANK", 40, corner, new Vector2(40, 225), new Vector2(250, 50));
        rankCaption.GetComponent<WidgetRect>()!.pivot = corner;
        // The menu writes the player's TF here and the leader's into the bar below. The leader
        // includes the player, so both bars match while the player is in front.
        menu.mySlider = Bar(host, gaming, "PlayerProgress", new Vector2(180, 90), CharacterBuilder.PlayerColor, "YOU");
        menu.firstSlider = Bar(host, gaming, "LeaderProgress", new Vector2(180, 190), Color.Hex("#FF5A5F"), "LEADER");
        // The start signal: a clear image carrying the big "GO!" text, so hiding the image hides the text.
        menu.imageGo = SceneKit.Image(host, "Go", gaming, new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(720, 360), Color.Clear);
        var go = SceneKit.Label(host, "GoText", menu.imageGo.gameObject, "GO!", 280, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 360), Color.Hex("#46E37A"));
        go.outlineColor = new Color(0.02f, 0.25f, 0.1f, 0.9f);

        // Pass screen with the result table.
        var pass = SceneKit.Group(host, "PassScreen", canvas, active: false);
        // Far larger than the 1080 x 1920 canvas, so that no edge shows on screens of another
        // shape.
        SceneKit.Image(host, "Dim", pass, centre, Vector2.Zero, new Vector2(4000, 4000), new Color(0.02f, 0.05f, 0.12f, 0.55f));
        SceneKit.Label(host, "PassTitle", pass, "FINISHED!", 110, top, new Vector2(0, 150), new Vector2(1000, 140), Color.Hex("#FFD23F"));
        SceneKit.Image(host, "TableCard", pass, top, new Vector2(0, 720), new Vector2(820, 960), new Color(1, 1, 1, 0.9f), SpriteFactory.RoundedCard());
        var table = host.CreateObject("ResultTable", pass);
        table.AddComponent<WidgetRect>().Stretch();
        // RankCtrl is created at the scene's root. It moves under the table with its local
        // placement kept, and so belongs to the pass screen.
        rank.transform.SetParent(table.transform, worldPositionStays: false);
        // The table counts its rows by the children of its "Bom" child.
        var bom = host.CreateObject("Bom", rank.gameObject);
        var images = new Image[ResultRows];
        for (var i = 0; i < ResultRows; i++)
        {
            // An empty object that serves only to be counted. One is made per visible row, so the
            // count matches the length of imageRanks.
            host.CreateObject("Row" + i, bom);
            // Rows are 112 apart and 96 high, which leaves a gap of 16: row 0 is at 300 and row 7
            // at 1084.
            var y = 300f + (i * 112f);
            var row = SceneKit.Image(host, "RankRow" + i, table, top, new Vector2(0, y), new Vector2(760, 96), Color.Hex("#EAF3FF"), SpriteFactory.RoundedCard());
            images[i] = row;
            // The place is fixed text. SetSelfRank changes only the row's image and its name.
            SceneKit.Label(host, "Place", row.gameObject, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 54, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(100, 90), Ink);
            // SetSelfRank looks this label up by name among the row's children; under another name
            // the row would keep its "-".
            var name = SceneKit.Label(host, "TextName", row.gameObject, "-", 54, new Vector2(0.5f, 0.5f), new Vector2(60, 0), new Vector2(520, 90), Ink, TextAlignment.Left);
            name.outline = false;
        }

        // The index is the rank less one, so images[0] is first place and a player ranked 3 gets
        // images[2].
        rank.imageRanks = images;
        rank.rankSelf = SpriteFactory.SelfRow();
        menu.btnNext = SceneKit.Button(host, "NextButton", pass, "NEXT", Orange, new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(600, 180), 90);

        // Stage progress between the two level badges, shown with the pass screen.
        var stage = SceneKit.Group(host, "StageProgress", canvas, active: false);
        var barObject = host.CreateObject("StageBar", stage);
        SceneKit.Place(barObject, top, new Vector2(0, 1270), new Vector2(560, 44));
        var bar = barObject.AddComponent<Slider>();
        bar.fillColor = Color.Hex("#FFD23F");
        bar.backgroundColor = new Color(1, 1, 1, 0.35f);
        // Has to stay somewhere below the stage group: OnNextGame searches that group's children
        // for it, inactive ones included, to store the next stage.
        var progress = barObject.AddComponent<ProgressCtrl>();
        progress._slider = bar;
        var badges = new Sprite[5];
        // Badge i shows level i + 1, so index 0 is level 1.
        for (var i = 0; i < 5; i++)
        {
            badges[i] = SpriteFactory.LevelBadge(i + 1);
        }

        progress.spriteLevel = badges;
        // Badges 1 and 2 are only the starting images; the component holds both widgets and the
        // whole badge list, so it can change them.
        progress.currentLImage = SceneKit.Image(host, "CurrentLevel", stage, top, new Vector2(-360, 1270), new Vector2(150, 150), Color.White, badges[0]);
        progress.nextLImage = SceneKit.Image(host, "NextLevel", stage, top, new Vector2(360, 1270), new Vector2(150, 150), Color.White, badges[1]);
        SceneKit.Label(host, "StageCaption", stage, "STAGE", 40, top, new Vector2(0, 1200), new Vector2(400, 50));

        // Loss screen.
        var loss = SceneKit.Group(host, "LossScreen", canvas, active: false);
        SceneKit.Image(host, "Dim", loss, centre, Vector2.Zero, new Vector2(4000, 4000), new Color(0.05f, 0.02f, 0.04f, 0.5f));
        SceneKit.Label(host, "LossTitle", loss, "WIPED OUT!", 120, new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(1000, 150), Color.Hex("#FF7A7A"));
        SceneKit.Label(host, "LossHint", loss, "Stay on the slide, or drop into a catch net.", 42, new Vector2(0.5f, 0.43f), Vector2.Zero, new Vector2(1000, 60));
        menu.btnRetry = SceneKit.Button(host, "RetryButton", loss, "RETRY", Red, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(600, 200), 96);

        // Cover while the level opens.
        var cover = SceneKit.Image(host, "Cover", canvas, centre, Vector2.Zero, new Vector2(4000, 4000), Color.White, SpriteFactory.Cover());
        // The cover lies over the whole canvas until SetBack hides it, so it must not take the
        // touches meant for the widgets underneath.
        cover.raycastTarget = false;
        cover.gameObject.AddComponent<CoverFade>();

        // The menu shows and hides each screen as a whole through these groups, so a widget
        // belongs to the screen it is parented to.
        menu.mainMenu = main;
        menu.gaming = gaming;
        menu.gamePass = pass;
        menu.gameSlider = stage;
        menu.gameLoss = loss;
        menu.back = cover;
    }

    /// <summary>
    /// Builds one captioned progress bar, placed from the top centre of its parent. Its value is
    /// left alone here, since the menu writes it while the race is ranked.
    /// </summary>
    private static Slider Bar(GameHost host, GameObject parent, string name, Vector2 position, Color fill, string caption)
    {
        var o = host.CreateObject(name, parent);
        SceneKit.Place(o, new Vector2(0.5f, 0f), position, new Vector2(600, 30));
        // The caption sits just above the bar's left end.
        var label = SceneKit.Label(host, "Caption", o, caption, 34, new Vector2(0f, 0f), new Vector2(0, -26), new Vector2(300, 44), Color.White, TextAlignment.Left);
        label.GetComponent<WidgetRect>()!.pivot = new Vector2(0f, 0.5f);
        var s = o.AddComponent<Slider>();
        s.fillColor = fill;
        s.backgroundColor = new Color(0, 0, 0, 0.3f);
        s.showHandle = true;
        // The bar only displays progress. Ignoring touches keeps a steering drag that crosses it
        // from being caught or from moving its handle.
        s.raycastTarget = false;
        return s;
    }
}
