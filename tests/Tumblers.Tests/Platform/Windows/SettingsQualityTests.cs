/*
 * Checks the picture quality and anti-aliasing buttons of the settings window, both in what they
 * change and in what they store. Quality acts on the running renderer through its outlines, while
 * anti-aliasing is only written to the store and read from there by GameRun.MultisampleOf for a
 * window to come. The last test goes the other way: it fills the store first and then checks what
 * a starting game makes of it.
 */
using Tumblers.Content;
using Tumblers.Desktop;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Storage;
using Tumblers.Setting;
using Tumblers.Tests.Startup;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.Windows;

public sealed class SettingsQualityTests
{
    private const string QualityLabel = MainSceneBuilder.QualityButton + "/Face/Label";
    private const string AntiAliasingLabel = MainSceneBuilder.AntiAliasingButton + "/Face/Label";

    [Fact]
    public void The_quality_button_switches_the_outlines_at_once_and_the_choice_is_kept()
    {
        var menu = MenuGame.Started();
        // The renderer's live settings are held on to, so the later asserts see a change made by
        // the button without asking again.
        var settings = menu.Game.Engine.Renderer.Settings;
        menu.Click("BtnSettings");
        Assert.Equal("High", menu.TextOf(QualityLabel));
        Assert.True(settings.Outlines);
        menu.Sounds.Clear();

        menu.Click(MainSceneBuilder.QualityButton);
        Assert.Equal("Low", menu.TextOf(QualityLabel));
        Assert.False(settings.Outlines);
        Assert.Equal((int)GraphicsQuality.Low, menu.Game.Store.GetInt(SettingManager.QualityKey));
        Assert.Equal(["tap"], menu.Sounds);

        menu.Click(MainSceneBuilder.QualityButton);
        Assert.Equal("High", menu.TextOf(QualityLabel));
        Assert.True(settings.Outlines);
        Assert.Equal((int)GraphicsQuality.High, menu.Game.Store.GetInt(SettingManager.QualityKey));
    }

    [Fact]
    public void The_anti_aliasing_switch_asks_the_next_window_for_multisampling()
    {
        var menu = MenuGame.Started();
        menu.Click("BtnSettings");
        Assert.Equal("Off", menu.TextOf(AntiAliasingLabel));
        // Null means that the player has made no choice, which differs from a plain false: the
        // decision is left to the settings file.
        Assert.Null(GameRun.MultisampleOf(menu.Game.Store));

        menu.Click(MainSceneBuilder.AntiAliasingButton);
        Assert.Equal("On", menu.TextOf(AntiAliasingLabel));
        Assert.Equal(1, menu.Game.Store.GetInt(SettingManager.AntiAliasingKey));
        Assert.True(GameRun.MultisampleOf(menu.Game.Store));

        // Off, the settings file's own "Multisample" decides again.
        menu.Click(MainSceneBuilder.AntiAliasingButton);
        Assert.Equal("Off", menu.TextOf(AntiAliasingLabel));
        Assert.Null(GameRun.MultisampleOf(menu.Game.Store));
    }

    /// <summary>
    /// A null in the first column stands for a store without the key. The number 7 names no known
    /// quality, so the game falls back to High and says so in one warning; a missing key gives High
    /// silently.
    /// </summary>
    [Theory]
    [InlineData(null, true, "High", null)]
    [InlineData(0, false, "Low", null)]
    [InlineData(1, true, "High", null)]
    [InlineData(7, true, "High", "Unknown picture quality 7 in the preferences; using High")]
    public void A_stored_quality_applies_from_the_start(int? stored, bool outlines, string shown, string? warning)
    {
        var store = new MemoryKeyValueStore();
        if (stored is { } value)
        {
            store.SetInt(SettingManager.QualityKey, value);
        }

        // Capturing starts ahead of the game, because the warning is written while the game is
        // starting.
        using var log = Log.Capture();
        var game = TestGame.Started(store: store);

        Assert.Equal(outlines, game.Engine.Renderer.Settings.Outlines);
        // Other warnings of the start are filtered out, so only those about picture quality are
        // counted.
        Assert.Equal(warning is null ? [] : [warning], log.Messages(LogLevel.Warning).Where(message => message.Contains("picture quality", StringComparison.Ordinal)));
        game.Host.RunFrames(2);
        Assert.True(game.Engine.Ui.Click("BtnSettings"));
        game.Host.RunFrames(3);
        Assert.Equal(shown, game.Engine.Ui.Find<Text>(QualityLabel)!.Value);
    }
}
