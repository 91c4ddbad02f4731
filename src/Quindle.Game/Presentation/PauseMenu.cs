using System.Numerics;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Presentation;

/// <summary>
/// The races' pause card: the back key (Escape) or the gamepad's Start opens it and holds game time still;
/// Resume, Restart the race and Quit to desktop. One per process, kept across scene loads. It stays out of the
/// way of a full-screen advert, which holds the game still itself.
/// </summary>
[RunsWhilePaused]
public sealed class PauseMenu : Component
{
    public const string ObjectName = "PauseMenu";

    /// <summary>The named button the gamepad's Start holds (the desktop's input mapper uses the same name).</summary>
    public const string PauseButtonName = "Pause";

    private GameObject _card = null!;
    private Action<GameHost> _restart = null!;

    public bool IsOpen { get; private set; }

    public Button ResumeButton { get; private set; } = null!;

    public Button RestartButton { get; private set; } = null!;

    public Button QuitButton { get; private set; } = null!;

    /// <summary>Makes the menu once per host; <paramref name="restart"/> starts the current race again.</summary>
    public static PauseMenu EnsureCreated(GameHost host, Action<GameHost> restart)
    {
        if (host.FindObjectOfType<PauseMenu>(includeInactive: true) is { } existing)
        {
            return existing;
        }

        var root = host.CreateObject(ObjectName);
        host.DontDestroyOnLoad(root);
        var menu = root.AddComponent<PauseMenu>();
        menu._restart = restart;
        menu.Build(host, root);
        return menu;
    }

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        _card.SetActive(true);
        Host.PushPause();
    }

    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        _card.SetActive(false);
        Host.PopPause();
    }

    public void Restart()
    {
        Resume();
        _restart(Host);
    }

    public void Quit()
    {
        Resume();
        Host.Device.Quit();
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (!input.BackPressed && !input.GetButtonDown(PauseButtonName))
        {
            return;
        }

        if (IsOpen)
        {
            Resume();
        }
        else if (!Host.Paused)
        {
            Open();
        }
    }

    protected override void OnDestroy()
    {
        // Never leave the game held still by a card that no longer exists.
        if (IsOpen)
        {
            IsOpen = false;
            Host.PopPause();
        }
    }

    private void Build(GameHost host, GameObject root)
    {
        _card = host.CreateObject("PauseCanvas", root);
        var canvas = _card.AddComponent<Canvas>();
        canvas.sortingOrder = 900;
        canvas.blocksInput = true;

        // The dim layer takes clicks that miss the buttons, so nothing reaches the race behind.
        var dim = host.CreateObject("PauseDim", _card);
        dim.AddComponent<WidgetRect>().Stretch();
        dim.AddComponent<Image>().color = new Color(0.02f, 0.04f, 0.08f, 0.7f);

        var panel = host.CreateObject("PausePanel", _card);
        panel.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 900));
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = Color.Hex("#F4F1E8");
        panelImage.cornerRadius = 56;

        var title = SceneKit.Label(host, "PauseTitle", panel, "Paused", 110, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(700, 140), Color.Hex("#1E2A44"));
        title.outline = false;
        ResumeButton = SceneKit.Button(host, "ResumeButton", panel, "Resume", Color.Hex("#46C35A"), new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(640, 150), 70);
        RestartButton = SceneKit.Button(host, "RestartButton", panel, "Restart the race", Color.Hex("#FF9A2E"), new Vector2(0.5f, 0f), new Vector2(0, 530), new Vector2(640, 150), 64);
        QuitButton = SceneKit.Button(host, "QuitButton", panel, "Quit to desktop", Color.Hex("#E5484D"), new Vector2(0.5f, 0f), new Vector2(0, 730), new Vector2(640, 150), 64);
        ResumeButton.onClick.AddListener(Resume);
        RestartButton.onClick.AddListener(Restart);
        QuitButton.onClick.AddListener(Quit);
        _card.SetActive(false);
    }
}
