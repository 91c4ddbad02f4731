/*
 * Checks two entry points in-process, without starting the game: the command line and the settings
 * loader. AppCommandLine.Build takes a callback that receives the parsed options, so the tests
 * watch what reaches it instead of running anything. SettingsLoader.Load takes a data folder and
 * one further file, and its tests write real JSON into a temporary folder.
 */
using Quindle.App;
using Quindle.Game.Settings;

namespace Quindle.App.Tests;

public sealed class AppTests
{
    [Theory]
    [InlineData("--mode", "race")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--window", "540by960")]
    [InlineData("--seconds", "-1")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--settings", "/no/such/file.json")]
    [InlineData("--unknown")]
    [InlineData("--frames", "600", "--seconds", "10")]
    public void Bad_arguments_fail_without_running(params string[] args)
    {
        var ran = false;
        // The callback returns 0, so a non-zero code has to come from the parser's refusal, and
        // the flag shows that the refusal came before the run. Both writers are null to keep usage
        // and error text out of the test output.
        var code = AppCommandLine.Build(_ => { ran = true; return 0; }).Parse(args).Invoke(new() { Output = TextWriter.Null, Error = TextWriter.Null });
        Assert.NotEqual(0, code);
        Assert.False(ran);
    }

    [Fact]
    public void Arguments_reach_the_options()
    {
        AppOptions? got = null;
        var code = AppCommandLine.Build(o => { got = o; return 0; })
            .Parse(new[] { "--mode", "boat", "--headless", "--frames", "600", "--seed", "7", "--window", "720x1280", "--stats", "--autoplay" }).Invoke();
        Assert.Equal(0, code);
        Assert.Equal("boat", got!.Mode);
        Assert.True(got.Headless && got.Stats && got.Autoplay);
        Assert.Equal(600, got.Frames);
        Assert.Equal(7, got.Seed);
        Assert.Equal(new WindowSize(720, 1280), got.Window);
    }

    [Fact]
    public void Settings_layer_defaults_then_data_folder_then_the_given_file()
    {
        using var dir = new TempFolder("quindle-settings-");
        dir.File("settings.json", """{ "gameServer": { "baseAddress": "off" }, "window": { "width": 600 } }""");
        var extra = dir.File("extra.json", """{ "platform": "Editor", "window": { "showFps": true } }""");

        var s = SettingsLoader.Load(dir.Path, extra);

        Assert.Equal("off", s.GameServer.BaseAddress);
        Assert.Equal("Editor", s.Platform);
        Assert.Equal(600, s.Window.Width);
        // Neither file sets the height, so the default shows through. Width 600 survives although
        // extra.json has a window section too: sections merge key by key, not as a whole.
        Assert.Equal(new WindowSettings().Height, s.Window.Height);
        Assert.True(s.Window.ShowFps);
    }

    [Theory]
    [InlineData("""{ "platform": "Windows" }""")]
    [InlineData("""{ "gameServer": { "baseAddress": "ftp://x/" } }""")]
    [InlineData("""{ "gameServer": { "baseAddress": "http://x" } }""")]
    [InlineData("""{ "window": { "width": "wide" } }""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{ "platform": """)]
    public void Unusable_settings_are_refused_with_a_message(string json)
    {
        using var dir = new TempFolder("quindle-settings-");
        var file = dir.File("bad.json", json);
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(dir.Path, file));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
