/*
 * Checks what SettingsLoader.Load says about bad settings and what it falls back to. A value of
 * the wrong kind or out of range throws a SettingsException naming the key and the file, while an
 * unknown key only adds a warning. Settings come from the file passed in, or from the one in the
 * data folder under SettingsLoader.FileName.
 */
namespace Quindle.App.Tests;

public sealed class SettingsMessageTests
{
    [Theory]
    [InlineData("""{ "window": { "uncapped": "yes" } }""", "window.uncapped in typo.json must be true or false.")]
    [InlineData("""{ "window": { "width": "wide" } }""", "window.width in typo.json must be a number.")]
    [InlineData("""{ "window": { "width": 5.5 } }""", "window.width in typo.json must be a whole number in range.")]
    [InlineData("""{ "window": 3 }""", "window in typo.json must be an object in { }.")]
    [InlineData("""{ "platform": true }""", "platform in typo.json must be a string in double quotes.")]
    [InlineData("""{ "platform": "Windows" }""", "platform in typo.json must be \"Android\", \"iOS\" or \"Editor\", not \"Windows\".")]
    [InlineData("""{ "window": { "height": 20 } }""", "window.height in typo.json must be between 64 and 16384.")]
    public void A_bad_value_is_named_by_file_key_and_the_kind_expected(string json, string message)
    {
        using var dir = new TempFolder();
        var file = dir.File("typo.json", json);
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(dir.Path, file));
        // The real message carries the full path, which differs on each run, so the short name in
        // the table is replaced by it before comparing.
        Assert.Equal(message.Replace("typo.json", file, StringComparison.Ordinal), e.Message);
        Assert.DoesNotContain("System.", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_value_from_the_data_folder_file_is_blamed_on_that_file()
    {
        using var dir = new TempFolder();
        // The file has the loader's own name and Load gets null for the explicit file, so the
        // value can only come from the data folder.
        var inData = dir.File(SettingsLoader.FileName, """{ "gameServer": { "baseAddress": "ftp://x/" } }""");
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(dir.Path, null));
        Assert.StartsWith("gameServer.baseAddress in " + inData + " must be", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_keys_are_warned_about_by_name_and_ignored_but_advert_unit_tables_take_any_key()
    {
        using var dir = new TempFolder();
        var file = dir.File("typo.json", """{ "platfrom": "Editor", "window": { "showFPS": true, "uncaped": true }, "adverts": { "network": { "units": { "my-unit/1": { "fillChance": 0.5 } } } } }""");
        var warnings = new List<string>();
        var s = SettingsLoader.Load(dir.Path, file, warnings);
        // Nested keys are reported with their full path, in file order. The unit key "my-unit/1"
        // is missing from the list because that table accepts any name.
        Assert.Equal(new[] { "unknown setting platfrom in " + file + " is ignored", "unknown setting window.uncaped in " + file + " is ignored" }, warnings);
        Assert.True(s.Window.ShowFps, "keys match regardless of case");
        // The misspelt keys asked for true and "Editor", so these two values show that neither
        // reached the real setting.
        Assert.False(s.Window.Uncapped);
        Assert.Equal("Android", s.Platform);
    }

    [Fact]
    public void Without_a_settings_file_the_defaults_are_what_an_empty_file_gives()
    {
        // A first start skips the JSON merge; what it gets must not differ from the merged defaults.
        using var dir = new TempFolder();
        var plain = SettingsLoader.Load(dir.Path, null);
        var merged = SettingsLoader.Load(dir.Path, dir.File("empty.json", "{ }"));
        // Comparing the serialised text covers the nested settings too, without needing the
        // settings classes to define equality.
        Assert.Equal(
            System.Text.Json.JsonSerializer.Serialize(merged, SettingsLoader.Json),
            System.Text.Json.JsonSerializer.Serialize(plain, SettingsLoader.Json));
    }
}
