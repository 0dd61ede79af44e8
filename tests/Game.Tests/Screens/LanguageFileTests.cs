/*
 * Checks that the shipped language tables cover the texts the game needs, and that the game starts
 * in English. The needed keys are gathered from a live ScreensWorld rather than a fixed list, so a
 * new label or upgrade is covered without editing the test. Each language's table is then read
 * from the localizer's folder and compared with those keys.
 */
using Quillmere.Core;
using Quillmere.FrameworkUI.HyperCasual;
using Quillmere.Lang;

namespace Game.Tests.Screens;

public class LanguageFileTests
{
    // Every key the running game asks for: the interface's localised labels, the units' level word and the
    // upgrades' names.
    static HashSet<string> KeysTheGameAsksFor()
    {
        using var s = new ScreensWorld();
        var keys = new HashSet<string>(StringComparer.Ordinal) { UIUpgradeUnit.LevelKey };
        // Most screens are switched off at the start, so inactive labels must be included or their
        // keys would be missed.
        foreach (var label in s.Ui.GetComponentsInChildren<UILangRichText>(includeInactive: true)) keys.Add(label.key);
        foreach (var upgrade in s.Game.Player.PlayerUpgrades!.Upgrades) keys.Add(upgrade.Settings!.Name);
        return keys;
    }

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Spanish)]
    [InlineData(Language.German)]
    public void Each_shipped_language_has_a_non_empty_text_for_every_key_the_game_asks_for(Language language)
    {
        var table = LanguageXmlReader.Read(Localizer.rootPath, language);
        Assert.NotNull(table);
        var keys = KeysTheGameAsksFor();
        // Guards against an empty pass: with no keys collected, nothing could be missing.
        Assert.True(keys.Count > 20, $"only {keys.Count} keys found");
        // A blank text counts as missing, and collecting the keys in a list makes a failure name
        // them.
        var missing = keys.Where(k => !table!.TryGetValue(k, out var text) || string.IsNullOrWhiteSpace(text)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_game_runs_in_english()
    {
        using var s = new ScreensWorld();
        Assert.Equal(Language.English, Localizer.Language);
        Assert.Equal("PLAY", s.Button("Play Button").GetComponentInChildren<Engine.UI.RichText>()!.text);
    }
}
